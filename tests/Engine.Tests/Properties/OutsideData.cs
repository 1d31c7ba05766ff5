using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;

namespace Tumbletrail.Tests.Properties;

/// <summary>
/// Generators of what the game may find in a file or an answer: any text, any bytes, any JSON, and a valid document
/// with one of its values replaced by a value of any kind (or removed). Shared by the engine's and the game's tests.
/// </summary>
public static class OutsideData
{
    /// <summary>Bounded so the whole suite stays quick; each reader's property runs this many cases.</summary>
    public const long Iterations = 200;

    /// <summary>Runs a property on one thread: the readers log through the engine's process-wide log.</summary>
    public static void Check<T>(this Gen<T> gen, Action<T> property, long iter = Iterations) =>
        gen.Sample(property, iter: iter, threads: 1);

    private static readonly string[] OddNumbers = ["1e400", "-1e400", "-0", "2147483648", "-2147483649", "9223372036854775808", "1.5", "0.0001", "1e-300"];

    private static readonly Gen<JsonNode?> Leaf = Gen.OneOf(
        Gen.Const(static () => (JsonNode?)null),
        Gen.Bool.Select(b => (JsonNode?)JsonValue.Create(b)),
        Gen.Int.Select(i => (JsonNode?)JsonValue.Create(i)),
        Gen.Long.Select(l => (JsonNode?)JsonValue.Create(l)),
        Gen.Double.Where(double.IsFinite).Select(d => (JsonNode?)JsonValue.Create(d)),
        Gen.String.Select(s => (JsonNode?)JsonValue.Create(s)),
        Gen.Int[0, OddNumbers.Length - 1].Select(i => JsonNode.Parse(OddNumbers[i])));

    private static Gen<JsonNode?> Value(int depth) => depth == 0 ? Leaf : Gen.Frequency(
        (6, Leaf),
        (1, Value(depth - 1).Array[0, 4].Select(items => (JsonNode?)new JsonArray(items))),
        (1, Gen.Select(Gen.String[0, 8].Array[0, 4], Value(depth - 1).Array[4], (keys, values) =>
        {
            var o = new JsonObject();
            for (int i = 0; i < keys.Length; i++) o[keys[i]] = values[i];
            return (JsonNode?)o;
        })));

    /// <summary>Any JSON value, nested a little.</summary>
    public static readonly Gen<JsonNode?> AnyJson = Value(2);

    /// <summary>Any text: mostly ordinary characters, now and then control characters and lone surrogates.</summary>
    public static readonly Gen<string> AnyText = Gen.OneOf(Gen.String, Gen.Char.Array[0, 200].Select(c => new string(c)));

    /// <summary>Any bytes, as a damaged file holds.</summary>
    public static readonly Gen<byte[]> AnyBytes = Gen.Byte.Array[0, 300];

    /// <summary>
    /// <paramref name="valid"/> with one value (any, the whole document included) replaced by any JSON value, or
    /// removed from its object or array.
    /// </summary>
    public static Gen<string> Mutated(string valid) => Gen.Select(Gen.Int[0, 100_000], AnyJson, Gen.Int[0, 4], (pick, replacement, how) =>
    {
        JsonNode root = JsonNode.Parse(valid)!;
        var nodes = new List<JsonNode>();
        void Walk(JsonNode? n)
        {
            if (n == null) return;
            nodes.Add(n);
            if (n is JsonObject o) foreach (KeyValuePair<string, JsonNode?> kv in o) Walk(kv.Value);
            else if (n is JsonArray a) foreach (JsonNode? item in a) Walk(item);
        }
        Walk(root);
        JsonNode target = nodes[pick % nodes.Count];
        JsonNode? parent = target.Parent;
        if (parent == null) return replacement?.ToJsonString() ?? "null";
        bool remove = how == 0;
        if (parent is JsonObject po)
        {
            string key = po.First(kv => ReferenceEquals(kv.Value, target)).Key;
            if (remove) po.Remove(key);
            else po[key] = replacement;
        }
        else if (parent is JsonArray pa)
        {
            int index = pa.IndexOf(target);
            if (remove) pa.RemoveAt(index);
            else pa[index] = replacement;
        }
        return root.ToJsonString();
    });

    /// <summary>Any text, any JSON, or the valid document with one value changed, in about equal parts.</summary>
    public static Gen<string> TextFor(string valid) => Gen.Frequency(
        (1, AnyText),
        (1, AnyJson.Select(j => j?.ToJsonString() ?? "null")),
        (3, Mutated(valid)));

    /// <summary>As <see cref="TextFor"/>, as bytes, with raw bytes too (invalid UTF-8 among them).</summary>
    public static Gen<byte[]> BytesFor(string valid) => Gen.Frequency(
        (1, AnyBytes),
        (3, TextFor(valid).Select(s => Encoding.UTF8.GetBytes(s))));

    /// <summary>Every file under <paramref name="folder"/> with its length and last write, to see that a reader changed nothing else.</summary>
    public static SortedDictionary<string, (long, DateTime)> Snapshot(string folder)
    {
        var d = new SortedDictionary<string, (long, DateTime)>(StringComparer.Ordinal);
        foreach (string f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var info = new FileInfo(f);
            d[Path.GetRelativePath(folder, f)] = (info.Length, info.LastWriteTimeUtc);
        }
        return d;
    }

    /// <summary>True when the exception is one a JSON reader throws for text that is no document of its kind.</summary>
    public static bool IsJsonFailure(Exception e) => e is JsonException;
}
