/*
 * Starts the app as a separate process several times on one data folder, so the state one run
 * saves is the state the next run opens with. RunShot takes the size of the run's screenshot as
 * the measure of its window and leaves the printed text in LastOutput for the assertion after it.
 * The order of the runs is therefore part of each test, as an expected size can rest on the runs
 * before it.
 */
using System.Text.RegularExpressions;

namespace Tumbletrail.Engine.Tests.Window;

/// <summary>The game's window: fullscreen keys, and its size, place and fullscreen state across restarts.</summary>
public class WindowPlacementWindowTests : EngineTest
{
    private string Script(string name, string text)
    {
        string path = Path.Combine(DataFolder, name);
        File.WriteAllText(path, text);
        return path;
    }

    private (int Width, int Height) RunShot(int frames, string? script = null, string? size = null)
    {
        // A new name for each run, so a picture left by an earlier run can't be measured in place
        // of one that was not written.
        string shot = Path.Combine(DataFolder, $"shot-{Guid.NewGuid():N}.png");
        var args = new List<string> { "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot };
        if (script != null) args.AddRange(["--input-script", script]);
        if (size != null) args.AddRange(["--size", size]);
        AppProcess.Result r = AppProcess.Run(DataFolder, [.. args]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");
        LastOutput = r.Output;
        PngImage img = PngImage.Read(shot);
        return (img.Width, img.Height);
    }

    private string LastOutput { get; set; } = "";

    [WindowFact]
    public void F11_and_alt_enter_switch_fullscreen_and_back_and_the_state_survives_a_restart()
    {
        Assert.Equal((720, 1280), RunShot(12));
        string f11 = Script("f11.txt", "6 key-down F11\n7 key-up F11\n");
        Assert.Equal((1280, 1400), RunShot(20, f11)); // the whole virtual screen
        Assert.Contains("fullscreen on", LastOutput);

        Assert.Equal((1280, 1400), RunShot(12)); // it starts as it was left
        string altEnter = Script("alt-enter.txt", "6 key-down LeftAlt\n7 key-down Return\n8 key-up Return\n9 key-up LeftAlt\n");
        // This run opens in fullscreen from the saved state, so the same kind of switch now leads
        // back to 720 x 1280. Alt stays down until Return is up again.
        Assert.Equal((720, 1280), RunShot(20, altEnter));
        Assert.Contains("fullscreen off", LastOutput);
        Assert.Equal((720, 1280), RunShot(12));
    }

    [WindowFact]
    public void The_window_size_comes_back_after_a_restart_and_a_place_off_every_monitor_is_brought_back_onto_one()
    {
        Assert.Equal((900, 1000), RunShot(12, Script("resize.txt", "2 resize 900 1000\n")));
        Assert.Equal((900, 1000), RunShot(12));

        // Single throws unless exactly one settings file mentions window.x.
        string prefs = Directory.GetFiles(Path.Combine(DataFolder, "config"), "*.json").Single(f => File.ReadAllText(f).Contains("window.x"));
        File.WriteAllText(prefs, Regex.Replace(File.ReadAllText(prefs), "\"window.x\": -?\\d+", "\"window.x\": 9000"));
        Assert.Equal((900, 1000), RunShot(12));
        // With the 1280 x 1400 screen, (1280 - 900) / 2 = 190 and (1400 - 1000) / 2 = 200. An edit
        // that matched nothing would leave the old place in the file.
        Assert.Contains("window placed at 190,200 900x1000", LastOutput); // centred on the one monitor there is

        // A size asked for wins over the saved one, and is what the next plain start brings back.
        Assert.Equal((1000, 600), RunShot(12, size: "1000x600"));
        Assert.Equal((1000, 600), RunShot(12));
    }
}
