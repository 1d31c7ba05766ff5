namespace Tumbletrail.Engine.Tests.Window;

/// <summary>The editor's test shooter in the real window: the aiming arrow is drawn on the floor while the mouse pulls back.</summary>
public class EditorShooterWindowTests : EngineTest
{
    [WindowFact]
    public void In_play_mode_a_pull_back_draws_the_aiming_arrow_away_from_the_pull()
    {
        string shot = Path.Combine(DataFolder, "aim.png");
        string script = Path.Combine(DataFolder, "aim.txt");
        // P for play mode, then press on open floor and pull down and to the left; the button stays down.
        File.WriteAllText(script, "10 key-down P\n11 key-up P\n20 move 330 700\n22 down 330 700\n24 move 330 650\n26 move 320 600\n28 move 300 560\n30 move 280 520\n");
        AppProcess.Result run = AppProcess.Run(DataFolder, "--scene", "_DominoEditScene", "--frames", "36", "--input-script", script, "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.DoesNotContain("[error]", run.Output);
        Assert.Contains("touch control ref count: 1", run.Output);

        // The orange fill starts at the ball (low in the middle of the window) and points up and to the right,
        // away from the pull; nothing orange lies on the pull's side.
        PngImage img = PngImage.Read(shot);
        int ahead = 0, behind = 0;
        for (int y = 600; y < 1000; y++)
            for (int x = 200; x < 520; x++)
            {
                (byte r, byte g, byte b) = img[x, y];
                if (r > 200 && g > 110 && g < 190 && b < 90)
                {
                    if (x >= 355 && y < 930) ahead++;
                    else behind++;
                }
            }
        Assert.True(ahead > 200, $"no aiming arrow ahead of the ball ({ahead} orange pixels)");
        Assert.True(behind < 20, $"orange on the pull's side ({behind} pixels)");
    }
}
