using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Tumbletrail.Engine;

namespace GameDatabase;

/// <summary>
/// Writes records as compact JSON and reads JSON back over an existing record: a key present replaces its field, a
/// key absent leaves the field as it was, unknown keys are ignored.
/// </summary>
public static class JsonSaver
{
    // Reading over an existing record: the root object the reader creates is the caller's record instead of a new one.
    [ThreadStatic] private static object? _populateTarget;

    private static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>Returns at once; the file is written in the background and "save complete" is logged when it is done.</summary>
    public static Task saveToFile(IJsonWritable w)
    {
        ArgumentNullException.ThrowIfNull(w);
        string path;
        byte[] bytes;
        try
        {
            path = w.path;
            bytes = stringToByte(toJson(w.obj));
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return Task.CompletedTask;
        }
        return Task.Run(async () =>
        {
            // Written beside the file and moved over it once complete: a write that fails (a full disk) keeps the
            // previous file whole instead of leaving it cut short.
            string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            try
            {
                await using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, useAsync: true))
                {
                    await stream.WriteAsync(bytes).ConfigureAwait(false);
                    await stream.FlushAsync().ConfigureAwait(false);
                }
                File.Move(temp, path, overwrite: true);
                Debug.Log("save complete");
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                try { File.Delete(temp); }
                catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            }
        });
    }

    /// <summary>Reads the whole file at <c>w.path</c> over <c>w.obj</c>.</summary>
    public static void readFromFile(IJsonWritable w)
    {
        ArgumentNullException.ThrowIfNull(w);
        fromJsonOverwrite(File.ReadAllText(w.path), w.obj);
    }

    /// <summary>False when there is no file at <c>w.path</c>; otherwise reads it and returns true.</summary>
    public static bool tryReadFromFile(IJsonWritable w)
    {
        ArgumentNullException.ThrowIfNull(w);
        string path = w.path;
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return false;
        readFromFile(w);
        return true;
    }

    /// <summary>Reads the record, or writes its defaults when there is no file yet.</summary>
    public static void loadJsonFile(IJsonWritable w)
    {
        if (tryReadFromFile(w)) return;
        Debug.Log("data file does not exits, saving with default values");
        saveToFile(w.setDefault());
    }

    /// <summary>The compact JSON text of a record: fields in declaration order, absent strings as "", absent arrays as [].</summary>
    public static string toJson(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return JsonSerializer.Serialize(obj, obj.GetType(), Options);
    }

    /// <summary>Parses <paramref name="json"/> into the existing <paramref name="target"/>. Throws <see cref="JsonException"/> on text that is not a JSON object of that shape.</summary>
    public static void fromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        object? previous = _populateTarget;
        _populateTarget = target;
        try
        {
            object? result = JsonSerializer.Deserialize(json, target.GetType(), Options);
            if (!ReferenceEquals(result, target))
                throw new JsonException(result == null ? "the text holds null, not an object" : "the text is not an object of the record's shape");
        }
        finally
        {
            _populateTarget = previous;
        }
    }

    /// <summary>7-bit ASCII; anything outside it becomes "?".</summary>
    private static byte[] stringToByte(string text)
    {
        byte[] bytes = new byte[text.Length];
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bytes[i] = c < 128 ? (byte)c : (byte)'?';
        }
        return bytes;
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(UseTargetAsRoot);
        resolver.Modifiers.Add(WriteAbsentAsEmpty);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            // Record texts are ASCII; escaping only what JSON requires keeps the text byte-for-byte stable.
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = resolver,
        };
        options.Converters.Add(new FloatConverter());
        options.Converters.Add(new ColorConverter());
        return options;
    }

    private static void UseTargetAsRoot(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.CreateObject is not { } create) return;
        Type type = info.Type;
        info.CreateObject = () =>
        {
            // The first object of the target's type that the reader makes is the root.
            object? t = _populateTarget;
            if (t != null && t.GetType() == type)
            {
                _populateTarget = null;
                return t;
            }
            return create();
        };
    }

    private static void WriteAbsentAsEmpty(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        foreach (JsonPropertyInfo p in info.Properties)
        {
            if (p.Get is not { } get) continue;
            if (p.PropertyType == typeof(string))
                p.Get = o => get(o) ?? "";
            else if (p.PropertyType.IsArray && p.PropertyType.GetElementType() is { } element)
            {
                Array empty = Array.CreateInstance(element, 0);
                p.Get = o => get(o) ?? empty;
            }
        }
    }

    /// <summary>Floats in their shortest round-trip form, always with a fraction or exponent ("1.0", not "1").</summary>
    private sealed class FloatConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.GetSingle();

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
        {
            if (!float.IsFinite(value)) value = 0f; // JSON has no NaN or infinity
            string text = value.ToString("R", CultureInfo.InvariantCulture);
            if (text.IndexOfAny(['.', 'E', 'e']) < 0) text += ".0";
            writer.WriteRawValue(text, skipInputValidation: true);
        }
    }

    /// <summary>Colours as {"r":…,"g":…,"b":…,"a":…}; a missing channel reads as 0.</summary>
    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a colour must be an object");
            float r = 0, g = 0, b = 0, a = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("malformed colour");
                string? key = reader.GetString();
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number)
                {
                    reader.Skip();
                    continue;
                }
                float v = reader.GetSingle();
                switch (key)
                {
                    case "r": r = v; break;
                    case "g": g = v; break;
                    case "b": b = v; break;
                    case "a": a = v; break;
                }
            }
            return new Color(r, g, b, a);
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            WriteChannel(writer, "r", value.R);
            WriteChannel(writer, "g", value.G);
            WriteChannel(writer, "b", value.B);
            WriteChannel(writer, "a", value.A);
            writer.WriteEndObject();
        }

        private static void WriteChannel(Utf8JsonWriter writer, string name, float v)
        {
            writer.WritePropertyName(name);
            if (!float.IsFinite(v)) v = 0f;
            string text = v.ToString("R", CultureInfo.InvariantCulture);
            if (text.IndexOfAny(['.', 'E', 'e']) < 0) text += ".0";
            writer.WriteRawValue(text, skipInputValidation: true);
        }
    }
}
