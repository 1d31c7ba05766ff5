/*
 * Runs a real window capped at three frames and, in its frame callback, measures the same strings
 * with the overlay's own measurer and with one loaded straight from the font file. Mismatches are
 * gathered in a list and asserted after the run, so one failure reports all of them.
 */
using Tumbletrail.Engine.RaylibBackend;

namespace Tumbletrail.Engine.Tests.Window;

/// <summary>The headless font metrics measure text exactly as the window's renderer lays it out.</summary>
public class FontMetricsWindowTests : EngineTest
{
    [WindowFact]
    public void TheFileMetricsGiveTheWidthsTheWindowDrawsWith()
    {
        string[] samples = ["Swipe to start", "Enjoying Tumbletrail?", "关卡12", "恭喜过关！", "X 3", "喜欢 Tumbletrail 吗？", "Wq@%~"];
        float[] sizes = [24f, 36f, 51.5f];
        var measurer = TrueTypeMeasurer.Load(Path.Combine(AppContext.BaseDirectory, "assets/fonts/wqy-microhei-subset.ttf"));
        var problems = new List<string>();
        int compared = 0;
        Canvas.Create("Canvas", 0);
        using RaylibHost? host = RaylibHost.TryOpen(new RaylibHostOptions
        {
            Width = 320, Height = 240, MaxFrames = 3, TargetFps = 0, Msaa = false, QuitOnEscape = false,
        }, out string? error);
        Assert.True(host != null, error);
        host.AddOverlay(new UiOverlayDrawer());
        host.FrameFinished = _ =>
        {
            // Frames that end with some other measurer installed are skipped; if that holds for
            // the whole run, compared stays 0 and the test fails rather than passing on nothing.
            // Otherwise a frame adds 7 × 3 = 21 comparisons.
            if (Text.Measurer is not UiOverlayDrawer window) return;
            foreach (string s in samples)
                foreach (float size in sizes)
                {
                    float a = window.MeasureWidth(s, size), b = measurer.MeasureWidth(s, size);
                    compared++;
                    if (MathF.Abs(a - b) > 0.01f) problems.Add($"'{s}' at {size}: window {a}, file {b}");
                }
        };
        host.Run(Runtime);
        Assert.True(compared > 0, "the window's measurer was never installed");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
