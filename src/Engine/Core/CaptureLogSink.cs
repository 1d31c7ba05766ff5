/*
 * Records log lines in a list guarded by a lock; the query methods work on a copy taken through
 * Entries. With attach left true, it receives Debug output from construction until Dispose.
 */
namespace Tumbletrail.Engine;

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
        // Copied under the lock, so a caller can enumerate the result while Write goes on adding.
        get { lock (_gate) return _entries.ToArray(); }
    }

    public IEnumerable<string> Messages(LogLevel? level = null) =>
        Entries.Where(e => level == null || e.Level == level).Select(e => e.Message);

    public bool Contains(string text, LogLevel? level = null) => Messages(level).Any(m => m.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Counts whole-message matches, unlike Contains, which accepts a substring.
    /// </summary>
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
