using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>A stage record as shipped: its name (the file it came from) and its JSON text.</summary>
public sealed class StageText
{
    public StageText(string name, string text)
    {
        this.name = name;
        this.text = text;
    }

    public readonly string name;
    public readonly string text;

    public override string ToString() => name;

    /// <summary>
    /// The "*.json" files of a folder in file-name order (ordinal), which is stage-number order for names like
    /// "stage_000.json". A missing folder or an unreadable file is logged and skipped.
    /// </summary>
    public static StageText[] loadFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            Debug.LogError($"stage folder '{folder}' does not exist; no stages are available");
            return [];
        }
        string[] files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var list = new List<StageText>(files.Length);
        foreach (string f in files)
        {
            try { list.Add(new StageText(Path.GetFileName(f), File.ReadAllText(f))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"stage file '{f}' could not be read: {e.Message}");
            }
        }
        return list.ToArray();
    }
}
