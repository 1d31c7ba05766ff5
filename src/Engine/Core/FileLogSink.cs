using System.Text;

namespace Tumbletrail.Engine;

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
