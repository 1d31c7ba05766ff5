using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tumbletrail.Engine;

/// <summary>
/// What the game's small JSON stores share: the file, its size cap, the damaged-file rule (set aside, defaults used)
/// and the save health (values kept in memory while a write fails, retried after a wait).
/// </summary>
public abstract class JsonFileStore
{
    /// <summary>The longest store file read; a few dozen small values take a few kilobytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private readonly SaveFailures _saves;
    private readonly string _label;

    /// <summary>Changes not yet written.</summary>
    protected bool Dirty { get; set; }

    /// <param name="label">How the log names the file ("preferences file").</param>
    /// <param name="what">What the save log says is saved ("preferences").</param>
    protected JsonFileStore(string path, string label, string what)
    {
        Path = path;
        _label = label;
        _saves = new SaveFailures($"{what} to '{path}'");
    }

    public string Path { get; }

    /// <summary>Whether the last save failed (the values are then only in memory).</summary>
    public bool SaveFailing => _saves.IsFailing;

    public abstract void Save();

    /// <summary>Saves pending changes; while saving fails, only once the retry wait is over.</summary>
    public void FlushIfDirty()
    {
        if (Dirty && _saves.ReadyToRetry) Save();
    }

    /// <summary>
    /// Hands the file's JSON to <paramref name="read"/>, if there is a file. A file that cannot be read or does not
    /// fit is set aside and logged, and <paramref name="reset"/> puts the defaults back.
    /// </summary>
    protected void ReadFile(Action<JsonNode?> read, Action reset)
    {
        Dirty = false;
        if (!File.Exists(Path)) return;
        try
        {
            read(JsonNode.Parse(SafeFile.ReadAllBytes(Path, MaxFileBytes)));
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            string? aside = SafeFile.MoveAside(Path);
            reset();
            Debug.LogWarning($"{_label} '{Path}' could not be read ({e.Message}); starting from defaults" +
                (aside != null ? $", the old file is kept as '{aside}'" : ""));
        }
    }

    /// <summary>Replaces the file with <paramref name="text"/>; a failure keeps the changes pending.</summary>
    protected void WriteFile(string text)
    {
        try
        {
            SafeFile.WriteAllText(Path, text);
            Dirty = false;
            _saves.Succeeded();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saves.Failed(e);
        }
    }
}
