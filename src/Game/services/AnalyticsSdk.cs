using System.Globalization;
using System.Text;
using System.Text.Json;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Our stand-in for the analytics library: events go as JSON lines to "analytics.jsonl" in the data folder, each with
/// its time, the user id and its parameters. The dependency check answers on a worker thread, as the real library's
/// does. Sending is safe from any thread.
/// </summary>
public static class AnalyticsSdk
{
    public const string FILE_NAME = "analytics.jsonl";
    public const string EventAppOpen = "app_open";
    public const string EventLevelStart = "level_start";
    public const string EventLevelEnd = "level_end";
    public const string EventAdImpression = "ad_impression";

    private static readonly object Gate = new();
    // No byte-order mark: JSON-lines readers take it as part of the first line.
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private static string _userId = "";
    private static AnalyticsApp? _app;
    // The reason the last write failed; none while writes work.
    private static string? _lastFailure;

    /// <summary>What the next dependency check answers (tests and a build without analytics set another value).</summary>
    public static DependencyStatus availability { get; set; } = DependencyStatus.Available;

    /// <summary>Where events are written; null: the data folder of the running game.</summary>
    public static string? filePath { get; set; }

    /// <summary>Tests hold the answer back here to see what happens before it comes.</summary>
    internal static TaskCompletionSource<DependencyStatus>? heldAnswer;

    public static Task<DependencyStatus> checkAndFixDependenciesAsync() => heldAnswer?.Task ?? Task.Run(() => availability);

    public static AnalyticsApp defaultInstance
    {
        get { lock (Gate) return _app ??= new AnalyticsApp(); }
    }

    public static string userId
    {
        get { lock (Gate) return _userId; }
    }

    public static void setUserId(string? id)
    {
        lock (Gate) _userId = id ?? "";
    }

    public static void logEvent(string name) => write(name, []);
    public static void logEvent(string name, string parameter, double value) => write(name, [AnalyticsParameter.of(parameter, value)]);
    public static void logEvent(string name, string parameter, long value) => write(name, [AnalyticsParameter.of(parameter, value)]);
    public static void logEvent(string name, params AnalyticsParameter[] parameters) => write(name, parameters);

    /// <summary>Back to a first launch (a new run of the game in the same process).</summary>
    internal static void reset()
    {
        lock (Gate)
        {
            _userId = "";
            _app = null;
            _lastFailure = null;
        }
        availability = DependencyStatus.Available;
        filePath = null;
        heldAnswer = null;
    }

    private static void write(string name, AnalyticsParameter[] parameters)
    {
        if (string.IsNullOrEmpty(name)) return;
        lock (Gate)
        {
            string path = filePath ?? Path.Combine(Application.PersistentDataPath, FILE_NAME);
            try
            {
                SafeFile.RotateIfLarge(path, FileLogSink.RotateBytes, FileLogSink.KeepOld);
                File.AppendAllText(path, line(name, parameters) + "\n", Utf8NoBom);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Analytics must never stop the game, nor fill the log while its file cannot be written.
                if (e.Message != _lastFailure) Debug.LogWarning($"analytics: cannot write {path}: {e.Message}");
                _lastFailure = e.Message;
                return;
            }
            if (_lastFailure != null) Debug.Log($"analytics: writing {path} again");
            _lastFailure = null;
        }
    }

    private static string line(string name, AnalyticsParameter[] parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("user", _userId);
            w.WriteString("event", name);
            w.WriteStartObject("params");
            foreach (AnalyticsParameter p in parameters)
            {
                if (p.text != null) w.WriteString(p.name, p.text);
                else if (p.wholeNumber is { } i) w.WriteNumber(p.name, i);
                else if (p.number is { } d && double.IsFinite(d)) w.WriteNumber(p.name, d);
                else w.WriteNull(p.name);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
