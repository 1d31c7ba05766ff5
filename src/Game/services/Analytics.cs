using System.Text;
using System.Text.Json;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The analytics SDK's stand-in: every event becomes one JSON line appended to "analytics.jsonl" in the data folder,
/// with its name, its parameters and the real time it was logged. A write that fails is reported and the event is
/// lost; the game carries on.
/// </summary>
public static class Analytics
{
    public const string FILE_NAME = "analytics.jsonl";
    public const string EVENT_AD_IMPRESSION = "ad_impression";

    private static readonly object Gate = new();

    public static string filePath => Path.Combine(Application.PersistentDataPath, FILE_NAME);

    /// <summary>Logs an event with one named floating parameter.</summary>
    public static void logEvent(string name, string parameterName, double value) => write(name, parameterName, value, null);

    /// <summary>Logs an event with one named integer parameter.</summary>
    public static void logEvent(string name, string parameterName, long value) => write(name, parameterName, null, value);

    private static void write(string name, string parameterName, double? floating, long? integer)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", name);
            json.WriteStartObject("params");
            if (floating is { } f) json.WriteNumber(parameterName, f);
            else json.WriteNumber(parameterName, integer ?? 0);
            json.WriteEndObject();
            json.WriteString("time", DateTime.UtcNow.ToString("O"));
            json.WriteEndObject();
        }
        string line = Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
        try
        {
            lock (Gate) File.AppendAllText(filePath, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"analytics event {name} not written ({e.GetType().Name})");
        }
    }
}
