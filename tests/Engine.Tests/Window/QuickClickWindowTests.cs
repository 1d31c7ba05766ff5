using System.Diagnostics;

namespace Tumbletrail.Engine.Tests.Window;

/// <summary>Clicks whose press and release reach the window between two frames still press a button.</summary>
public class QuickClickWindowTests : EngineTest
{
    private const string Clicked = "ui button clicked";

    [WindowFact]
    public void A_scripted_click_inside_one_frame_presses_the_button()
    {
        string script = Path.Combine(DataFolder, "click.txt");
        File.WriteAllText(script, "20 click 360 640\n40 click 20 20\n");
        AppProcess.Result r = AppProcess.Run(DataFolder, "--scene", "UiCheck", "--frames", "60", "--input-script", script);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");
        Assert.Equal(1, CountOf(r.Output, Clicked)); // the second click lands beside the button
    }

    [WindowFact]
    public void A_desktop_click_sent_as_one_press_and_release_presses_the_button()
    {
        string? xdotool = Which("xdotool");
        if (xdotool == null) Assert.Fail("xdotool is needed to click the real window (apt-get install xdotool; .ci/run installs it)");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { AppProcess.AppDll, "--data-dir", DataFolder, "--no-audio", "--scene", "UiCheck", "--frames", "240" })
            psi.ArgumentList.Add(a);
        using Process app = Process.Start(psi)!;
        Task<string> output = app.StandardOutput.ReadToEndAsync(), errors = app.StandardError.ReadToEndAsync();
        try
        {
            string window = Run(xdotool, "search", "--sync", "--pid", app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            Assert.False(string.IsNullOrEmpty(window), "the app's window never appeared");
            Thread.Sleep(500); // let the first frames pass
            // xdotool sends the press and the release back to back: they arrive between two frames.
            Run(xdotool, "mousemove", "--window", window, "360", "640", "click", "1");
            Assert.True(app.WaitForExit(60_000), "the app did not finish");
        }
        finally
        {
            if (!app.HasExited) app.Kill(true);
        }
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}: {errors.Result}");
        Assert.Equal(1, CountOf(output.Result, Clicked));
    }

    private static int CountOf(string text, string what) => text.Split('\n').Count(l => l.Contains(what, StringComparison.Ordinal));

    private static string Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        string o = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) p.Kill(true);
        return o;
    }

    private static string? Which(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);
}
