namespace Tumbletrail.Engine;

/// <summary>The engine's three-level log. Sinks may be added from any thread; writes are serialised.</summary>
public static class Debug
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [];

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    public static void Log(object? message) => Write(LogLevel.Info, message);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);
    public static void LogError(object? message) => Write(LogLevel.Error, message);
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Write(LogLevel level, object? message)
    {
        string text = message?.ToString() ?? "Null";
        ILogSink[] sinks = Volatile.Read(ref _sinks);
        lock (Gate)
        {
            foreach (ILogSink s in sinks)
            {
                try { s.Write(level, text); }
                catch { /* a broken sink must never take the game down */ }
            }
        }
    }
}
