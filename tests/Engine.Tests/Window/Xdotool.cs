using System.Diagnostics;

namespace Tumbletrail.Engine.Tests.Window;

/// <summary>Drives the app's real window from outside, as a desktop would: clicks and focus changes through xdotool.</summary>
public static class Xdotool
{
    public static string Program =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(d => Path.Combine(d, "xdotool")).FirstOrDefault(File.Exists)
        ?? throw new InvalidOperationException("xdotool is needed to drive the real window (apt-get install xdotool; .ci/run installs it)");

    public static string Run(params string[] args)
    {
        var psi = new ProcessStartInfo(Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        string o = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) p.Kill(true);
        return o;
    }

    /// <summary>
    /// Starts the app, waits for its window, hands the window id to <paramref name="drive"/>, then waits for the app to
    /// finish (or, with <paramref name="stopAfter"/>, ends it) and returns what it printed.
    /// </summary>
    public static AppProcess.Result WithApp(string dataDir, string[] args, Action<string> drive, bool stopAfter = false)
    {
        string xdotool = Program;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { AppProcess.AppDll, "--data-dir", dataDir, "--no-audio" }.Concat(args)) psi.ArgumentList.Add(a);
        using Process app = Process.Start(psi)!;
        Task<string> output = app.StandardOutput.ReadToEndAsync(), errors = app.StandardError.ReadToEndAsync();
        try
        {
            string window = Run("search", "--sync", "--pid", app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            Assert.False(string.IsNullOrEmpty(window), $"the app's window never appeared ({xdotool})");
            drive(window);
            if (stopAfter) app.Kill(true);
            Assert.True(app.WaitForExit(90_000), "the app did not finish");
        }
        finally
        {
            if (!app.HasExited) app.Kill(true);
        }
        return new AppProcess.Result(app.ExitCode, output.Result, errors.Result);
    }

    /// <summary>The screen's root window, to hand the focus to when the app should lose it.</summary>
    public static string RootWindow => Run("search", "--maxdepth", "0", "--name", "").Split('\n')[0].Trim();
}
