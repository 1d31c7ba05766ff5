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
        AppProcess.Result r = Xdotool.WithApp(DataFolder, ["--scene", "UiCheck", "--frames", "240"], window =>
        {
            Thread.Sleep(500); // let the first frames pass
            // xdotool sends the press and the release back to back: they arrive between two frames.
            Xdotool.Run("mousemove", "--window", window, "360", "640", "click", "1");
        });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");
        Assert.Equal(1, CountOf(r.Output, Clicked));
    }

    private static int CountOf(string text, string what) => text.Split('\n').Count(l => l.Contains(what, StringComparison.Ordinal));
}
