namespace Tumbletrail.Engine.Tests.Window;

/// <summary>The UI pass in the real window: a canvas with a Chinese label and a button that a scripted click presses.</summary>
public class UiWindowTests : EngineTest
{
    [WindowFact]
    public void ButtonAndChineseLabelRenderAndAScriptedClickRunsTheCallback()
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
        int orange = 0, whiteInLabel = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                (byte rr, byte g, byte b) = img[x, y];
                // the button's orange panel around the centre (image rows run top to bottom)
                if (Math.Abs(y - 640) < 60 && Math.Abs(x - 360) < 160 && rr > 200 && g is > 100 and < 180 && b < 80) orange++;
                // the label's white strokes 300 px above the centre
                if (Math.Abs(y - 340) < 60 && Math.Abs(x - 360) < 300 && rr > 230 && g > 230 && b > 230) whiteInLabel++;
            }
        Assert.True(orange > 20_000, $"the button panel is missing ({orange} orange pixels)");
        Assert.True(whiteInLabel > 1_000, $"the Chinese label is missing ({whiteInLabel} white pixels)");
    }
}
