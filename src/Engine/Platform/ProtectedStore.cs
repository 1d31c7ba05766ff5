using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tumbletrail.Engine;

/// <summary>
/// An obfuscating store for ints: keys are kept only as keyed digests and values are masked, so neither can be
/// read or edited in the file by hand. The mask key is random per installation and lives in the file itself:
/// this deters casual tampering, it is not encryption.
/// </summary>
public sealed class ProtectedStore : JsonFileStore
{
    private readonly Dictionary<string, string> _entries = new(StringComparer.Ordinal);
    private byte[] _salt = [];

    public ProtectedStore(string path) : base(path, "protected preferences", "protected preferences") => Load();

    public void Load()
    {
        _entries.Clear();
        _salt = [];
        ReadFile(root =>
        {
            if (root is not JsonObject obj || obj["s"] is not JsonValue sv || obj["e"] is not JsonObject entries)
                throw new JsonException("unexpected layout");
            _salt = Convert.FromBase64String(sv.GetValue<string>());
            if (_salt.Length < 16) throw new JsonException("salt too short");
            foreach ((string k, JsonNode? v) in entries)
                if (v is JsonValue value && value.TryGetValue(out string? s)) _entries[k] = s;
        }, () =>
        {
            _entries.Clear();
            _salt = [];
        });
        if (_salt.Length == 0) _salt = RandomNumberGenerator.GetBytes(32);
    }

    private string KeyId(string key) =>
        Convert.ToBase64String(HMACSHA256.HashData(_salt, Encoding.UTF8.GetBytes("k:" + key)));

    private byte[] Mask(string key) => HMACSHA256.HashData(_salt, Encoding.UTF8.GetBytes("v:" + key));

    public bool HasKey(string key) => _entries.ContainsKey(KeyId(key));

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_entries.TryGetValue(KeyId(key), out string? stored)) return defaultValue;
        try
        {
            byte[] data = Convert.FromBase64String(stored);
            if (data.Length != 8) return defaultValue;
            byte[] mask = Mask(key);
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
        BitConverter.TryWriteBytes(data.AsSpan(4, 4), value ^ BitConverter.ToInt32(mask, 8));
        for (int i = 0; i < 8; i++) data[i] ^= mask[i];
        _entries[KeyId(key)] = Convert.ToBase64String(data);
        Dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_entries.Remove(KeyId(key))) Dirty = true;
    }

    public override void Save()
    {
        var entries = new JsonObject();
        foreach ((string k, string v) in _entries.OrderBy(kv => kv.Key, StringComparer.Ordinal)) entries[k] = v;
        var root = new JsonObject { ["s"] = Convert.ToBase64String(_salt), ["e"] = entries };
        WriteFile(root.ToJsonString());
    }
}
