using System.Runtime.CompilerServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Keeps the skin progress file "WeLoveKrill" in the persistent data folder: one compact JSON object
/// {"ballArray":[{"id":…,"spr":{"instanceID":…},"count":…,"isAd":…,"skinId":…,"isUnlocked":…},…]}.
/// Only count, isAd and isUnlocked are read back, matched to the catalogue by position.
/// </summary>
public sealed class BallSaver
{
    public const string FILE_NAME = "WeLoveKrill";
    /// <summary>The longest progress file read: a few dozen skins take a few kilobytes.</summary>
    public const int MAX_FILE_BYTES = 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        // Skin names are written as they are, not as \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public readonly string SKINS_PATH;
    private BallDataArray _skins;
    // Each save writes every skin, so a failed one is made good by the next; it is reported once, and retried at the
    // end of a frame once the wait is over, so progress earned while the disk was full is not lost at quit.
    private readonly SaveFailures _saves;
    private bool _pending;

    /// <summary>The record last written or read.</summary>
    public BallDataArray skins => _skins;

    public BallSaver(BallData[] skins)
    {
        ArgumentNullException.ThrowIfNull(skins);
        SKINS_PATH = Path.Combine(Application.PersistentDataPath, FILE_NAME);
        _saves = new SaveFailures($"the skin progress to '{SKINS_PATH}'");
        _skins = new BallDataArray { ballArray = skins };
        EngineRuntime.Current?.AddHook(EnginePhase.EndOfFrame, 1002, retryIfPending);
        bool exists = File.Exists(SKINS_PATH);
        Debug.Log(SKINS_PATH);
        Debug.Log(exists ? "True" : "False");
        if (exists) loadFromFile(skins);
        else saveToFile(skins);
    }

    /// <summary>Replaces the whole file with these skins. A failed write is logged; the progress stays in memory.</summary>
    public void saveToFile(BallData[] skins)
    {
        ArgumentNullException.ThrowIfNull(skins);
        _skins.ballArray = skins;
        try
        {
            // Through a temporary file, so a crash mid-write never leaves half a progress file.
            SafeFile.WriteAllBytes(SKINS_PATH, toJson(_skins));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _pending = true;
            _saves.Failed(e);
            return;
        }
        _pending = false;
        _saves.Succeeded();
    }

    /// <summary>Writes the skins again after a failed save, once the retry wait is over.</summary>
    public void retryIfPending()
    {
        if (_pending && _saves.ReadyToRetry) saveToFile(_skins.ballArray);
    }

    /// <summary>
    /// Merges the file's progress into <paramref name="skins"/> by position. A file that cannot be read or parsed
    /// leaves every skin as it was: it is logged and moved aside (kept for inspection), and the next save writes a new one.
    /// An entry that is not whole leaves its skin as it was.
    /// </summary>
    public void loadFromFile(BallData[] skins)
    {
        ArgumentNullException.ThrowIfNull(skins);
        BallDataArray read;
        try
        {
            read = parse(SafeFile.ReadAllBytes(SKINS_PATH, MAX_FILE_BYTES));
        }
        catch (Exception e)
        {
            // Whatever went wrong, the file is damaged for this game: kept aside, so the next start does not meet it again.
            string? aside = SafeFile.MoveAside(SKINS_PATH);
            Debug.LogWarning($"skin progress file '{SKINS_PATH}' could not be read ({e.Message}); the skins keep their designed values" +
                (aside != null ? $", the old file is kept as '{aside}'" : ""));
            return;
        }
        _skins = read;
        int n = Math.Min(read.ballArray.Length, skins.Length);
        for (int i = 0; i < n; i++)
        {
            BallData? stored = read.ballArray[i];
            if (stored != null && skins[i] != null) skins[i].copyFrom(stored);
        }
    }

    /// <summary>The file's text for a record: compact, members in the record's order, the picture as its run-time identity.</summary>
    public static byte[] toJson(BallDataArray record)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteStartArray("ballArray");
            foreach (BallData? b in record.ballArray)
            {
                if (b == null)
                {
                    w.WriteNullValue();
                    continue;
                }
                w.WriteStartObject();
                w.WriteString("id", b.id ?? "");
                w.WriteStartObject("spr");
                w.WriteNumber("instanceID", b.spr == null ? 0 : RuntimeHelpers.GetHashCode(b.spr));
                w.WriteEndObject();
                w.WriteNumber("count", b.count);
                w.WriteBoolean("isAd", b.isAd);
                w.WriteNumber("skinId", (int)b.skinId);
                w.WriteBoolean("isUnlocked", b.isUnlocked);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads a progress file's text. Throws <see cref="JsonException"/> unless it is an object whose "ballArray" is an
    /// array and every value it holds has its member's type. Entries that are not objects, or lack one of the three
    /// progress values, read as none (the skin at that position keeps what it has).
    /// </summary>
    public static BallDataArray parse(byte[] utf8)
    {
        using JsonDocument doc = JsonDocument.Parse(utf8);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the file does not hold a JSON object");
        if (!root.TryGetProperty("ballArray", out JsonElement array) || array.ValueKind != JsonValueKind.Array)
            throw new JsonException("the file has no \"ballArray\" array");
        var entries = new BallData?[array.GetArrayLength()];
        int i = 0;
        foreach (JsonElement e in array.EnumerateArray())
        {
            entries[i++] = e.ValueKind == JsonValueKind.Object ? readEntry(e) : null;
        }
        return new BallDataArray { ballArray = entries! };
    }

    private static BallData? readEntry(JsonElement e)
    {
        // A value of the wrong type is damage, not an absent value: the whole file is refused rather than half-trusted.
        bool hasCount = tryInt(e, "count", out int c);
        bool hasAd = tryBool(e, "isAd", out bool isAd);
        bool hasUnlocked = tryBool(e, "isUnlocked", out bool isUnlocked);
        bool hasSkin = tryInt(e, "skinId", out int s);
        string? id = null;
        if (e.TryGetProperty("id", out JsonElement idValue))
        {
            if (idValue.ValueKind != JsonValueKind.String) throw wrongType("id");
            id = idValue.GetString();
        }
        // An entry must hold all three progress values to be taken: half an entry would mix stored and designed values.
        if (!hasCount || !hasAd || !hasUnlocked) return null;
        var b = new BallData { count = c, isAd = isAd, isUnlocked = isUnlocked };
        if (id != null) b.id = id;
        if (hasSkin) b.skinId = (DOMINO_SKIN)s;
        return b;
    }

    private static bool tryInt(JsonElement e, string name, out int value)
    {
        value = 0;
        if (!e.TryGetProperty(name, out JsonElement v)) return false;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out value)) throw wrongType(name);
        return true;
    }

    private static bool tryBool(JsonElement e, string name, out bool value)
    {
        value = false;
        if (!e.TryGetProperty(name, out JsonElement v)) return false;
        if (v.ValueKind == JsonValueKind.True) value = true;
        else if (v.ValueKind != JsonValueKind.False) throw wrongType(name);
        return true;
    }

    private static JsonException wrongType(string name) => new($"a skin entry's \"{name}\" has the wrong type");
}
