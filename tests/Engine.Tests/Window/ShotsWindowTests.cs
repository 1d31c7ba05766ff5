namespace Tumbletrail.Engine.Tests.Window;

/// <summary>
/// The review shots: the game walks its first stage through every screen and writes a picture of each, at three window
/// shapes and in both languages, so the whole look can be judged at a glance.
/// </summary>
public class ShotsWindowTests : EngineTest
{
    private static readonly string[] Screens = ["title", "drawn", "chain", "cleared", "failed", "settings", "skins"];

    [WindowFact]
    public void EveryScreenIsWrittenAtThreeShapesInBothLanguages()
    {
        string shots = Path.Combine(DataFolder, "shots");
        (int w, int h)[] shapes = [(720, 1280), (1280, 720), (1024, 768)];
        // One window at a time: a game whose window loses the focus to another pauses.
        foreach ((int w, int h) in shapes)
            foreach (string lang in new[] { "zh", "en" })
            {
                AppProcess.Result r = AppProcess.Run(Path.Combine(DataFolder, $"data-{w}x{h}-{lang}"), "--size", $"{w}x{h}", "--language", lang, "--shots", shots);
                Assert.True(r.ExitCode == 0, $"{w}x{h} {lang}: exit {r.ExitCode}: {r.Errors}");
            }

        foreach ((int w, int h) in shapes)
            foreach (string lang in new[] { "zh", "en" })
            {
                var earlier = new List<(string, int[])>();
                foreach (string screen in Screens)
                {
                    string file = Path.Combine(shots, $"{w}x{h}-{lang}-{screen}.png");
                    Assert.True(File.Exists(file), $"no {Path.GetFileName(file)}");
                    PngImage img = PngImage.Read(file);
                    Assert.Equal((w, h), (img.Width, img.Height));
                    // Not a blank frame, and a picture unlike each screen before it.
                    var samples = new List<int>();
                    for (int y = 0; y < h; y += 6)
                        for (int x = 0; x < w; x += 6)
                        {
                            (byte r, byte g, byte b) = img[x, y];
                            samples.Add(r << 16 | g << 8 | b);
                        }
                    int colours = samples.Distinct().Count();
                    Assert.True(colours > 40, $"{Path.GetFileName(file)} has only {colours} colours");
                    int[] now = [.. samples];
                    foreach ((string name, int[] before) in earlier)
                    {
                        int differ = 0;
                        for (int i = 0; i < now.Length; i++)
                            if (Far(now[i], before[i])) differ++;
                        Assert.True(differ > now.Length / 200, $"{Path.GetFileName(file)} is nearly the {name} screen ({differ} of {now.Length} samples differ)");
                    }
                    earlier.Add((screen, now));
                }
            }
    }

    private static bool Far(int a, int b) =>
        Math.Abs((a >> 16 & 255) - (b >> 16 & 255)) + Math.Abs((a >> 8 & 255) - (b >> 8 & 255)) + Math.Abs((a & 255) - (b & 255)) > 40;
}
