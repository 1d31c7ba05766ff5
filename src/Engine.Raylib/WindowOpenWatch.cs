using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tumbletrail.Engine.RaylibBackend;

/// <summary>
/// Watches raylib's log while <c>InitWindow</c> runs. The raylib we ship carries on into its GL set-up even when the
/// window layer failed (the display refused the connection, or no GL 3.3 context could be made), and that set-up
/// calls through null GL function pointers: a segmentation fault. The failure shows only as a log line, so the first
/// such line ends the process here with one clear error instead. The display check before opening the window cannot
/// rule this out: the display can still refuse the window's own connection, and a display check says nothing of GL.
/// </summary>
internal static unsafe class WindowOpenWatch
{
    // raylib's own lines (format strings) for a window layer that did not come up; each is followed by the GL set-up.
    private static readonly string[] FatalLines =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "GLAD: Cannot load OpenGL extensions",
        "PLATFORM: Failed to initialize graphics device",
    ];

    private const string GlfwErrorPrefix = "GLFW: Error:";

    // GLFW errors that mean no window or GL context could be made: raylib goes on with a null window from there (and
    // crashes before it logs a failure of its own), so these end it as they come. 65542 no GL API, 65543 no such GL
    // version, 65545 no such pixel format; 65544 (a platform error) only where it says creating the window or context
    // failed, as it also reports harmless refusals.
    private static readonly int[] FatalGlfwErrors = [65542, 65543, 65545];
    private const int GlfwPlatformError = 65544;

    private static string? _lastGlfwError;

    /// <summary>Runs <paramref name="open"/> (raylib's InitWindow) with the watch on; raylib's log is silent meanwhile.</summary>
    public static void Run(Action open)
    {
        Reset();
        // raylib drops lines below its level before any callback sees them, and the failures come as warnings.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLog);
        try { open(); }
        finally
        {
            Raylib.SetTraceLogCallback(null);
            Reset();
        }
    }

    /// <summary>Forgets the GLFW error seen last (each window opening starts afresh).</summary>
    internal static void Reset() => _lastGlfwError = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        string? reason;
        try
        {
            string text = Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
            reason = Observe(Marshal.PtrToStringUTF8((IntPtr)format) ?? "", text);
        }
        catch
        {
            // Nothing may escape into native code; a line we cannot read is no verdict.
            reason = null;
        }
        if (reason != null) Abort(reason);
    }

    /// <summary>
    /// One raylib log line (its format string and the formatted text): the reason the window could not open when the
    /// line says so, else null. A GLFW error seen before names the cause.
    /// </summary>
    internal static string? Observe(string format, string text)
    {
        if (text.StartsWith(GlfwErrorPrefix, StringComparison.Ordinal))
        {
            int at = text.IndexOf("Description:", StringComparison.Ordinal);
            string rest = text[GlfwErrorPrefix.Length..].TrimStart();
            int digits = 0;
            while (digits < rest.Length && char.IsAsciiDigit(rest[digits])) digits++;
            int code = int.TryParse(rest.AsSpan(0, digits), System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out int c) ? c : 0;
            string description = (at >= 0 ? text[(at + "Description:".Length)..] : rest).Trim();
            _lastGlfwError = description;
            bool fatal = Array.IndexOf(FatalGlfwErrors, code) >= 0
                         || (code == GlfwPlatformError && description.Contains("Failed to create", StringComparison.Ordinal));
            return fatal ? description : null;
        }
        if (Array.IndexOf(FatalLines, format) < 0) return null;
        return _lastGlfwError is { Length: > 0 } cause ? $"{text.Trim()} ({cause})" : text.Trim();
    }

    // Must not return: raylib would go on into GL and crash.
    private static void Abort(string reason)
    {
        string message = $"cannot open a window on this display: {reason}; run with --headless, or under a virtual screen such as xvfb-run";
        Console.Error.WriteLine($"error: {message}");
        Console.Error.Flush();
        Environment.Exit(2);
    }
}
