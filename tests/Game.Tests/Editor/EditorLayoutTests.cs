/*
 * Checks that the editor's fixed panels can share windows of quite different shapes, from tall
 * phone sizes to ultra-wide. The test sets the screen size before it opens the editor, so the
 * layout is built for that size, then compares the panels' screen rectangles with the window, with
 * its centre and with one another. A last pass measures the palette labels against their buttons.
 */
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests;

public class EditorLayoutTests : EditorTest
{
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(400, 700)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_editor_panels_fit_the_window_apart_and_leave_the_middle_of_the_floor_free(int width, int height)
    {
        Screen.Set(width, height, 0);
        Directory.CreateDirectory(StageFolder);
        // Three stage files exist before the editor opens, so the file list is measured with
        // entries in it.
        for (int i = 0; i < 3; i++) File.WriteAllText(Path.Combine(StageFolder, $"s{i}.json"), "{}");
        Open();
        Frames(2);

        RectTransform ui = RectTransform.Of(Scene.ui);
        string[] names = ["TopPanel", "Palette", "Restart", "TrainPanel", "FileList", "CamModeBanner"];
        var rects = names.Select(n => (n, r: RectTransform.Of(ui.Transform.Find(n)!.GameObject).ScreenRect)).ToList();
        // Half a unit of slack on each side absorbs rounding: at width 720 the allowed range is
        // -0.5 to 720.5.
        var window = new UiRect(-0.5f, -0.5f, width + 1, height + 1);
        var middle = new UiRect(width * 0.45f, height * 0.45f, width * 0.1f, height * 0.1f);
        foreach ((string n, UiRect r) in rects)
        {
            Assert.True(r.X >= window.X && r.Y >= window.Y && r.XMax <= window.XMax && r.YMax <= window.YMax, $"{n} {r} outside {width}x{height}");
            Assert.False(r.Overlaps(middle), $"{n} {r} covers the middle of the {width}x{height} window");
        }
        // Starting j at i + 1 compares each pair once and no panel with itself, 15 pairs for the
        // six names.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].r.Overlaps(rects[j].r), $"{rects[i].n} {rects[i].r} overlaps {rects[j].n} {rects[j].r} at {width}x{height}");
        // Long prop names shrink to fit their palette buttons instead of spilling over the next ones.
        foreach (SpawnSelectedObstacle spawn in Scene.palette)
        {
            RectTransform button = RectTransform.Of(spawn.GameObject);
            Text label = spawn.GameObject.GetComponentInChildren<Text>()!;
            Assert.True(TextMetrics.Measure(label.Value, label.FontSize).X <= button.SizeDelta.X,
                $"'{label.Value}' at size {label.FontSize} is wider than its {button.SizeDelta.X}-unit button");
        }
    }
}
