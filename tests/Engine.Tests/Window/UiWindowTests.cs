namespace Tumbletrail.Engine.Tests.Window;

/// <summary>The UI pass in the real window: a canvas with a Chinese label and a button that a scripted click presses.</summary>
public class UiWindowTests : EngineTest
{
    [WindowFact]
    public void Button_and_chinese_label_render_and_a_scripted_click_runs_the_callback()
    {
        string shot = Path.Combine(DataFolder, "ui.png");
        string script = Path.Combine(DataFolder, "click.txt");
        // The button is centred on a 720 x 1280 screen; a press in the middle and a release there make a click.
        File.WriteAllText(script, "5 down 360 640\n7 up 360 640\n");
        AppProcess.Result r = AppProcess.Run(DataFolder, "--scene", "UiCheck", "--frames", "20", "--input-script", script, "--screenshot", shot);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");
        Assert.Contains("ui button clicked", r.Output);

        PngImage img = PngImage.Read(shot);
        Assert.Equal((720, 1280), (img.Width, img.Height));
        // The button's orange panel around the centre (image rows run top to bottom), the label's white strokes 300 px above it.
        int orange = img.Count(201, 581, 520, 700, static (r, g, b) => r > 200 && g is > 100 and < 180 && b < 80);
        int whiteInLabel = img.Count(61, 281, 660, 400, static (r, g, b) => r > 230 && g > 230 && b > 230);
        Assert.True(orange > 20_000, $"the button panel is missing ({orange} orange pixels)");
        Assert.True(whiteInLabel > 1_000, $"the Chinese label is missing ({whiteInLabel} white pixels)");
    }
}
