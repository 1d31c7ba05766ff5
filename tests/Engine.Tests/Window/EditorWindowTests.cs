namespace Tumbletrail.Engine.Tests.Window;

/// <summary>The stage editor opened from the command line, with a domino placed by the real mouse and keyboard.</summary>
public class EditorWindowTests : EngineTest
{
    [WindowFact]
    public void The_editor_scene_opens_and_places_a_domino_under_the_mouse()
    {
        string shot = Path.Combine(DataFolder, "editor.png");
        string script = Path.Combine(DataFolder, "place.txt");
        // Q takes a new domino; a click on open floor in the middle of the window places it.
        File.WriteAllText(script, "20 move 360 640\n30 key-down Q\n32 key-up Q\n40 move 362 640\n50 down 360 640\n53 up\n");
        AppProcess.Result run = AppProcess.Run(DataFolder, "--scene", "_DominoEditScene", "--frames", "90", "--input-script", script, "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.DoesNotContain("[error]", run.Output);
        Assert.DoesNotContain("no scene named", run.Output);

        // The default first domino is red; it stands at the middle of the window (rows counted from the top).
        PngImage img = PngImage.Read(shot);
        int red = img.Count(300, 560, 420, 680, static (r, g, b) => r > 150 && g < 110 && b < 100);
        Assert.True(red > 60, $"no placed domino in the middle of the editor ({red} red pixels)");
    }
}
