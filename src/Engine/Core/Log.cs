using System.Text;

namespace Tumbletrail.Engine;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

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

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        TextWriter w = level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine(Format(level, message));
    }

    internal static string Format(LogLevel level, string message) => level switch
    {
        LogLevel.Warning => "[warn] " + message,
        LogLevel.Error => "[error] " + message,
        _ => "[info] " + message,
    };
}

/// <summary>
/// Appends every line, with a timestamp, to a log file (the data folder's log named after the application). Once the
/// file fails (a full disk, a vanished folder) the sink falls silent: the log must never be what stops the game, least
/// of all at exit.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The size at which the log moves to "NAME.log.1" and a new one starts.</summary>
    public const long RotateBytes = 5L * 1024 * 1024;
    /// <summary>How many old logs are kept ("NAME.log.1", "NAME.log.2").</summary>
    public const int KeepOld = 2;

    private StreamWriter? _writer;
    private long _length;

    public FileLogSink(string path)
    {
        Path = path;
        string? dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        SafeFile.RotateIfLarge(path, RotateBytes, KeepOld);
        _writer = Open(path, out _length);
    }

    private static StreamWriter Open(string path, out long length)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        length = stream.Length;
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public string Path { get; }

    /// <summary>False once a write has failed; nothing more is written.</summary>
    public bool IsWriting => _writer != null;

    public void Write(LogLevel level, string message)
    {
        if (_writer == null) return;
        try
        {
            string line = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {ConsoleLogSink.Format(level, message)}";
            _writer.WriteLine(line);
            _length += Encoding.UTF8.GetByteCount(line) + 1;
            if (_length >= RotateBytes) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { GiveUp(); }
    }

    private void Rotate()
    {
        _writer!.Dispose();
        _writer = null;
        SafeFile.RotateIfLarge(Path, RotateBytes, KeepOld);
        _writer = Open(Path, out _length);
    }

    private void GiveUp()
    {
        StreamWriter? w = _writer;
        _writer = null;
        if (w == null) return;
        // The writer still holds the line that failed; closing it would try to write it again.
        try { w.BaseStream.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try { w.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        StreamWriter? w = _writer;
        if (w == null) return;
        try
        {
            w.Flush();
            _writer = null;
            w.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { GiveUp(); }
    }
}

/// <summary>Keeps every line in memory so tests can assert what the game logged.</summary>
public sealed class CaptureLogSink : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _entries = [];
    private readonly object _gate = new();

    public CaptureLogSink(bool attach = true)
    {
        if (attach) Debug.AddSink(this);
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public IEnumerable<string> Messages(LogLevel? level = null) =>
        Entries.Where(e => level == null || e.Level == level).Select(e => e.Message);

    public bool Contains(string text, LogLevel? level = null) => Messages(level).Any(m => m.Contains(text, StringComparison.Ordinal));

    public int Count(string text, LogLevel? level = null) => Messages(level).Count(m => m == text);

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate) _entries.Add((level, message));
    }

    public void Dispose() => Debug.RemoveSink(this);
}
