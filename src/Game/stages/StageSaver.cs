using System.Text.Json.Serialization;
using Tumbletrail.Engine;

namespace GameDatabase;

/// <summary>
/// One stage: background tint, environment, drag allowance and the placed objects. The field order is the key order
/// of the JSON text.
/// </summary>
public class StageSaver : IJsonWritable
{
    [JsonPropertyOrder(0)] public string? fileName;
    [JsonPropertyOrder(1)] public Color backgroundColor;
    [JsonPropertyOrder(2)] public string? environment;
    [JsonPropertyOrder(3)] public StageObjectData[]? data;
    [JsonPropertyOrder(4)] public int dragCount;

    private static string? _stageFolder;

    /// <summary>
    /// The folder the editor keeps its stage files in. Defaults to "stages" in the persistent data folder; the editor
    /// may point it elsewhere.
    /// </summary>
    [JsonIgnore]
    public static string stageFolder
    {
        get => _stageFolder ?? Path.Combine(Application.PersistentDataPath, "stages");
        set => _stageFolder = value;
    }

    /// <summary>
    /// The file of <see cref="fileName"/> inside <see cref="stageFolder"/>, or "" when the name would reach outside that
    /// folder (a separator, "..", a rooted path): a record read from anywhere must not be able to pick where the
    /// editor writes.
    /// </summary>
    [JsonIgnore]
    public string path
    {
        get
        {
            if (!isPlainFileName(fileName))
            {
                Debug.LogError($"refusing stage file name '{fileName}': it must be a plain file name inside the stage folder");
                return "";
            }
            return Path.Combine(stageFolder, fileName!);
        }
    }

    [JsonIgnore]
    public object obj => this;

    public IJsonWritable setDefault() => this;

    /// <summary>Copies everything but the file name. The object array is shared, not copied; neither side changes it.</summary>
    public void Clone(StageSaver orig)
    {
        ArgumentNullException.ThrowIfNull(orig);
        backgroundColor = orig.backgroundColor;
        environment = orig.environment;
        data = orig.data;
        dragCount = orig.dragCount;
    }

    internal static bool isPlainFileName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        if (name == "." || name.Contains("..", StringComparison.Ordinal)) return false;
        if (name.IndexOfAny(['/', '\\', ':']) >= 0) return false;
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
        return !Path.IsPathRooted(name);
    }
}
