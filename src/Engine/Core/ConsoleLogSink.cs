/*
 * Prints prefixed log lines to the console, with Info on standard output and other levels on
 * standard error.
 */
namespace Tumbletrail.Engine;

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        // Compares numeric enum values; a level equal to the minimum is still printed.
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
