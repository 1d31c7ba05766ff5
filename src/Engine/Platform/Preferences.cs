/*
 * Keeps small settings in memory and mirrors them to two JSON files, one readable and one masked.
 * Each store loads its file in the constructor, answers reads from its dictionary and marks itself
 * dirty on a change; FlushIfDirty then calls Save, which rewrites the whole file through SafeFile.
 * A file that cannot be read is moved aside and the store starts empty, while a failed write
 * leaves the dirty flag set so that a later flush tries again once SaveFailures allows it. The two
 * static classes each hold one store and forward to it.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tumbletrail.Engine;

/// <summary>A key-value store of ints, floats and strings kept in a JSON file. Changes are written at the end of the frame, on Save and on exit.</summary>
public sealed class PreferencesStore
{
    /// <summary>The longest preferences file read; a few dozen small values take a few kilobytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// Holds only number and string nodes, none of them attached to a parent. Keys compare
    /// ordinally, so "Volume" and "volume" are two entries.
    /// </summary>
    private readonly Dictionary<string, JsonNode> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    private readonly SaveFailures _saves;

    public PreferencesStore(string path)
    {
        Path = path;
        _saves = new SaveFailures($"preferences to '{path}'");
        Load();
    }

    public string Path { get; }

    public void Load()
    {
        // Clearing first lets Load serve as a reload: unsaved changes are dropped, and a missing
        // file leaves an empty store.
        _values.Clear();
        _dirty = false;
        if (!File.Exists(Path)) return;
        try
        {
            JsonNode? root = JsonNode.Parse(SafeFile.ReadAllBytes(Path, MaxFileBytes));
            // A file holding just null parses to a null node and fails here too. Throwing inside
            // the try sends a wrong layout down the same route as broken JSON.
            if (root is not JsonObject obj) throw new JsonException("the file does not hold a JSON object");
            // Booleans, nulls, arrays and nested objects are skipped, so the next Save leaves them
            // out of the file. The clone frees each value from the parsed tree.
            foreach ((string key, JsonNode? value) in obj)
                if (value is JsonValue v && (v.TryGetValue(out long _) || v.TryGetValue(out double _) || v.TryGetValue(out string? _)))
                    _values[key] = v.DeepClone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Moving the file before anything is saved again keeps the next Save from replacing
            // it; if the move fails, aside is null and the file stays in place. The clear then
            // drops entries taken in before the failure.
            string? aside = SafeFile.MoveAside(Path);
            _values.Clear();
            Debug.LogWarning($"preferences file '{Path}' could not be read ({e.Message}); starting from defaults" +
                (aside != null ? $", the old file is kept as '{aside}'" : ""));
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out JsonNode? n) || n is not JsonValue v) return defaultValue;
        // A whole number outside the int range is clamped, so 3000000000 reads as 2147483647. A
        // fraction is no long and falls through to the cast below, which cuts toward zero: 2.9
        // reads as 2.
        if (v.TryGetValue(out long l)) return (int)Math.Clamp(l, int.MinValue, int.MaxValue);
        if (v.TryGetValue(out double d)) return (int)d;
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out JsonNode? n) || n is not JsonValue v) return defaultValue;
        // A number parsed from the file answers as double, but one put in by SetInt is held as
        // long and answers only the second test. Without that test it would read as the default
        // until the file was loaded again.
        if (v.TryGetValue(out double d)) return (float)d;
        if (v.TryGetValue(out long l)) return l;
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out JsonNode? n) || n is not JsonValue v) return defaultValue;
        // Numbers are not turned into text: a key set by SetInt gives the default here.
        return v.TryGetValue(out string? s) ? s : defaultValue;
    }

    // Stored as long: a value made from an int answers only int reads, and GetInt reads a long.
    public void SetInt(string key, int value) => Put(key, JsonValue.Create((long)value));
    public void SetFloat(string key, float value) => Put(key, JsonValue.Create((double)value));
    /// <summary>
    /// JsonValue.Create returns null for a null string, which would put a null node into the
    /// dictionary; the replacement prevents that.
    /// </summary>
    public void SetString(string key, string value) => Put(key, JsonValue.Create(value ?? ""));

    private void Put(string key, JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        // Values are not compared, so setting the same one again still causes a write.
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        // Deleting an absent key changes nothing and so causes no write.
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    public void Save()
    {
        var obj = new JsonObject();
        // Sorting makes the file text independent of the order in which keys were set. A JsonNode
        // can have only one parent, so copies go into the object; adding the stored nodes
        // themselves would make the second Save throw.
        foreach ((string k, JsonNode v) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal)) obj[k] = v.DeepClone();
        try
        {
            SafeFile.WriteAllText(Path, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            // Cleared only after the write has returned; on a failure the flag stays set and
            // FlushIfDirty can try again.
            _dirty = false;
            _saves.Succeeded();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saves.Failed(e);
        }
    }

    /// <summary>Whether the last save failed (the values are then only in memory).</summary>
    public bool SaveFailing => _saves.IsFailing;

    /// <summary>Saves pending changes; while saving fails, only once the retry wait is over.</summary>
    public void FlushIfDirty()
    {
        if (_dirty && _saves.ReadyToRetry) Save();
    }
}

/// <summary>The plain preferences of the running game ("prefs.json" in the config folder).</summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";
    private static PreferencesStore? _store;

    public static PreferencesStore Store => _store ??= new PreferencesStore(System.IO.Path.Combine(Application.ConfigPath, FileName));

    /// <summary>
    /// Builds a new store from the file, leaving behind any unsaved changes of the earlier one.
    /// </summary>
    internal static void Load() => _store = new PreferencesStore(System.IO.Path.Combine(Application.ConfigPath, FileName));
    internal static void FlushIfDirty() => _store?.FlushIfDirty();

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}

/// <summary>
/// An obfuscating store for ints: keys are kept only as keyed digests and values are masked, so neither can be
/// read or edited in the file by hand. The mask key is random per installation and lives in the file itself:
/// this deters casual tampering, it is not encryption.
/// </summary>
public sealed class ProtectedStore
{
    /// <summary>
    /// Maps KeyId(key) to the Base64 of eight masked bytes; the plain key is not kept.
    /// </summary>
    private readonly Dictionary<string, string> _entries = new(StringComparer.Ordinal);
    /// <summary>
    /// Both the entry ids and the masks are derived from this, so it must stay the same for as long
    /// as the entries do: with another salt no existing key would be found.
    /// </summary>
    private byte[] _salt = [];
    private bool _dirty;

    private readonly SaveFailures _saves;

    public ProtectedStore(string path)
    {
        Path = path;
        _saves = new SaveFailures($"protected preferences to '{path}'");
        Load();
    }

    public string Path { get; }

    public void Load()
    {
        _entries.Clear();
        _dirty = false;
        _salt = [];
        if (File.Exists(Path))
        {
            try
            {
                JsonNode? root = JsonNode.Parse(SafeFile.ReadAllBytes(Path, PreferencesStore.MaxFileBytes));
                if (root is not JsonObject obj || obj["s"] is not JsonValue sv || obj["e"] is not JsonObject entries)
                    throw new JsonException("unexpected layout");
                // Text that is not Base64 throws FormatException and a non-string "s" throws
                // InvalidOperationException; the filter below catches both.
                _salt = Convert.FromBase64String(sv.GetValue<string>());
                if (_salt.Length < 16) throw new JsonException("salt too short");
                foreach ((string k, JsonNode? v) in entries)
                    if (v is JsonValue value && value.TryGetValue(out string? s)) _entries[k] = s;
            }
            catch (Exception e) when (e is JsonException or FormatException or IOException or InvalidOperationException or UnauthorizedAccessException)
            {
                string? aside = SafeFile.MoveAside(Path);
                // The salt may already have been taken from the file when a later step fails, so
                // both are reset together and a new salt is drawn below.
                _entries.Clear();
                _salt = [];
                Debug.LogWarning($"protected preferences '{Path}' could not be read ({e.Message}); starting from defaults" +
                    (aside != null ? $", the old file is kept as '{aside}'" : ""));
            }
        }
        // Still empty when there was no file or it was unreadable. The new salt does not set the
        // dirty flag, so it reaches the disk with the first Save.
        if (_salt.Length == 0)
        {
            _salt = RandomNumberGenerator.GetBytes(32);
        }
    }

    /// <summary>
    /// The same key and salt give the same id, which is what makes lookup possible without storing
    /// the key.
    /// </summary>
    private string KeyId(string key) =>
        Convert.ToBase64String(HMACSHA256.HashData(_salt, Encoding.UTF8.GetBytes("k:" + key)));

    /// <summary>
    /// The "v:" prefix keeps the mask different from the digest in KeyId; with equal prefixes the
    /// entry's id in the file would be its own mask.
    /// </summary>
    private byte[] Mask(string key) => HMACSHA256.HashData(_salt, Encoding.UTF8.GetBytes("v:" + key));

    public bool HasKey(string key) => _entries.ContainsKey(KeyId(key));

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_entries.TryGetValue(KeyId(key), out string? stored)) return defaultValue;
        try
        {
            byte[] data = Convert.FromBase64String(stored);
            // SetInt writes exactly eight bytes, four for the value and four for the check; any
            // other length counts as missing.
            if (data.Length != 8) return defaultValue;
            byte[] mask = Mask(key);
            // XOR with the same mask bytes undoes the masking done in SetInt.
            for (int i = 0; i < 8; i++) data[i] ^= mask[i];
            int value = BitConverter.ToInt32(data, 0);
            int check = BitConverter.ToInt32(data, 4);
            // A value edited by hand fails its check and reads as missing.
            return check == (value ^ BitConverter.ToInt32(mask, 8)) ? value : defaultValue;
        }
        catch (FormatException)
        {
            return defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        byte[] mask = Mask(key);
        byte[] data = new byte[8];
        BitConverter.TryWriteBytes(data.AsSpan(0, 4), value);
        // The check ties the value to mask bytes 8 to 11, which the XOR below does not use. With
        // those bytes read as m, 5 is stored with 5 ^ m; if the value part is altered to 4, GetInt
        // expects 4 ^ m and returns the default.
        BitConverter.TryWriteBytes(data.AsSpan(4, 4), value ^ BitConverter.ToInt32(mask, 8));
        for (int i = 0; i < 8; i++) data[i] ^= mask[i];
        _entries[KeyId(key)] = Convert.ToBase64String(data);
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_entries.Remove(KeyId(key))) _dirty = true;
    }

    public void Save()
    {
        var entries = new JsonObject();
        foreach ((string k, string v) in _entries.OrderBy(kv => kv.Key, StringComparer.Ordinal)) entries[k] = v;
        // The salt is written beside the entries because Load could not find or unmask them
        // without it.
        var root = new JsonObject { ["s"] = Convert.ToBase64String(_salt), ["e"] = entries };
        try
        {
            SafeFile.WriteAllText(Path, root.ToJsonString());
            _dirty = false;
            _saves.Succeeded();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saves.Failed(e);
        }
    }

    /// <summary>Whether the last save failed (the values are then only in memory).</summary>
    public bool SaveFailing => _saves.IsFailing;

    /// <summary>Saves pending changes; while saving fails, only once the retry wait is over.</summary>
    public void FlushIfDirty()
    {
        if (_dirty && _saves.ReadyToRetry) Save();
    }
}

/// <summary>The protected preferences of the running game ("protected.json" in the config folder).</summary>
public static class ProtectedPrefs
{
    public const string FileName = "protected.json";
    private static ProtectedStore? _store;

    /// <summary>
    /// First use reads the file, since the constructor calls Load.
    /// </summary>
    public static ProtectedStore Store => _store ??= new ProtectedStore(System.IO.Path.Combine(Application.ConfigPath, FileName));

    internal static void Load() => _store = new ProtectedStore(System.IO.Path.Combine(Application.ConfigPath, FileName));
    /// <summary>
    /// Does nothing until a store exists, so flushing alone never creates one.
    /// </summary>
    internal static void FlushIfDirty() => _store?.FlushIfDirty();

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void Save() => Store.Save();
}
