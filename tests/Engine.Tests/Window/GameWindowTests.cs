namespace Tumbletrail.Engine.Tests.Window;

/// <summary>The game as a player starts it: splash, then the title with its Chinese stage label; a swipe starts play.</summary>
public class GameWindowTests : EngineTest
{
    [WindowFact]
    public void Title_shows_its_chinese_label_and_a_swipe_leads_into_play()
    {
        string shot = Path.Combine(DataFolder, "title.png");
        AppProcess.Result title = AppProcess.Run(DataFolder, "--frames", "240", "--screenshot", shot);
        Assert.True(title.ExitCode == 0, $"exit {title.ExitCode}: {title.Errors}");
        Assert.Contains("[info] TITLE", title.Output);
        Assert.DoesNotContain("[info] PLAY", title.Output);

        // The stage label "关卡1" sits in the band above the stage, drawn in a colour unlike the floor's green.
        PngImage img = PngImage.Read(shot);
        int labelInk = img.Count(220, 120, 500, 240, static (r, g, b) => r < 90 && g > 130 && b > 120); // the label's teal strokes
        Assert.True(labelInk > 400, $"the stage label is missing from the title ({labelInk} label pixels)");

        // A swipe across open floor (screen pixels, origin bottom-left) dismisses the title into play.
        string script = Path.Combine(DataFolder, "swipe.txt");
        File.WriteAllText(script, "230 drag 200 520 520 760 20\n");
        AppProcess.Result play = AppProcess.Run(DataFolder, "--frames", "330", "--input-script", script);
        Assert.True(play.ExitCode == 0, $"exit {play.ExitCode}: {play.Errors}");
        Assert.Contains("[info] PLAY", play.Output);
    }
}
