/*
 * Keeps settings as JSON nodes in a dictionary and leaves file handling to JsonFileStore. Load
 * fills the dictionary through ReadFile, the setters and deletions change it and set Dirty, and
 * Save turns it into text for WriteFile. The inherited FlushIfDirty calls Save when changes are
 * pending.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tumbletrail.Engine;

/// <summary>A key-value store of ints, floats and strings kept in a JSON file. Changes are written at the end of the frame, on Save and on exit.</summary>
public sealed class PreferencesStore : JsonFileStore
{
    private readonly Dictionary<string, JsonNode> _values = new(StringComparer.Ordinal);

    /// <summary>
    /// The base constructor sets Path first, which Load needs.
    /// </summary>
    public PreferencesStore(string path) : base(path, "preferences file", "preferences") => Load();

    public void Load()
    {
        _values.Clear();
        // ReadFile calls neither delegate when the file is missing, hence the clear beforehand. A
        // JsonException thrown in the first delegate makes it set the file aside and run the
        // second.
        ReadFile(root =>
        {
            if (root is not JsonObject obj) throw new JsonException("the file does not hold a JSON object");
            foreach ((string key, JsonNode? value) in obj)
                if (value is JsonValue v && (v.TryGetValue(out long _) || v.TryGetValue(out double _) || v.TryGetValue(out string? _)))
                    _values[key] = v.DeepClone();
        }, _values.Clear);
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out JsonNode? n) || n is not JsonValue v) return defaultValue;
        // Clamps whole numbers, so -3000000000 reads as -2147483648; a fraction such as -2.9
        // reaches the next test and reads as -2.
        if (v.TryGetValue(out long l)) return (int)Math.Clamp(l, int.MinValue, int.MaxValue);
        if (v.TryGetValue(out double d)) return (int)d;
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out JsonNode? n) || n is not JsonValue v) return defaultValue;
        if (v.TryGetValue(out double d)) return (float)d;
        // Needed for values from SetInt, held as long until reloaded.
        if (v.TryGetValue(out long l)) return l;
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out JsonNode? n) || n is not JsonValue v) return defaultValue;
        return v.TryGetValue(out string? s) ? s : defaultValue;
    }

    // Stored as long: a value made from an int answers only int reads, and GetInt reads a long.
    public void SetInt(string key, int value) => Put(key, JsonValue.Create((long)value));
    public void SetFloat(string key, float value) => Put(key, JsonValue.Create((double)value));
    public void SetString(string key, string value) => Put(key, JsonValue.Create(value ?? ""));

    private void Put(string key, JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        Dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        Dirty = true;
    }

    public override void Save()
    {
        var obj = new JsonObject();
        // Copies are added because a node accepts only one parent, and a later Save needs the
        // stored nodes unattached.
        foreach ((string k, JsonNode v) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal)) obj[k] = v.DeepClone();
        WriteFile(obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
