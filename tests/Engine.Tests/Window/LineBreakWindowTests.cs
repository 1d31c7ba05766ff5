/*
 * Draws one scene three times, once per line break, and compares the CR LF and CR screenshots byte
 * by byte with the LF one. Render rebuilds the same camera, world label and UI text each time, so
 * the break string is the only thing in the scene that changes. Two pixel counts at the end guard
 * against pictures that are equal only because they are empty.
 */
using System.Numerics;
using Tumbletrail.Engine.RaylibBackend;

namespace Tumbletrail.Engine.Tests.Window;

/// <summary>CR LF, LF and a lone CR break world labels and UI text alike in the window, and no CR is drawn.</summary>
public class LineBreakWindowTests : EngineTest
{
    [WindowFact]
    public void Cr_lf_and_a_lone_cr_draw_exactly_as_lf_in_world_and_ui_text()
    {
        PngImage lf = Render("\n", "lf.png");
        foreach (string lineBreak in (string[])["\r\n", "\r"])
        {
            // The last character's code keeps the file names distinct and printable: CR LF ends in
            // 10 and gives break-10.png, a lone CR gives break-13.png.
            PngImage other = Render(lineBreak, $"break-{(int)lineBreak[^1]}.png");
            int differing = 0;
            for (int i = 0; i < lf.Rgba.Length; i++)
                if (lf.Rgba[i] != other.Rgba[i]) differing++;
            Assert.True(differing == 0, $"with {lineBreak.Replace("\r", "CR", StringComparison.Ordinal).Replace("\n", "LF", StringComparison.Ordinal)} "
                + $"{differing} bytes of the screen differ from LF");
        }
        // The reference itself shows text on both passes: the comparison is of something.
        Assert.True(lf.Count(0, 0, 160, 240, static (r, g, b) => r > 200 && g > 200 && b > 200) > 100, "no world label drawn");
        // The halves are checked separately, near-white label pixels on the left and red text
        // here; the low green and blue limits keep white pixels from counting as UI text.
        Assert.True(lf.Count(160, 0, 320, 240, static (r, g, b) => r > 200 && g < 80 && b < 80) > 100, "no UI text drawn");
    }

    private PngImage Render(string lineBreak, string file)
    {
        // One test comes through here three times, so each pass restarts before it creates its own
        // objects.
        Restart();
        Camera cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.BackgroundColor = Color.Black;
        cam.Transform.Position = new Vector3(0, 0, -5);
        TextMesh3D label = new GameObject("label").AddComponent<TextMesh3D>();
        label.Transform.Position = new Vector3(-1.6f, 0, 0);
        label.CharacterSize = 0.4f;
        label.Text = $"Speed: 0{lineBreak}End: 1{lineBreak}Trains: 2";

        Canvas canvas = Canvas.Create("Canvas", 0);
        RectTransform rt = RectTransform.Create("text", canvas.Transform);
        rt.AnchoredPosition = new Vector2(180, 0);
        rt.SizeDelta = new Vector2(300, 400);
        Text text = rt.GameObject.AddComponent<Text>();
        text.Value = $"Speed: 0{lineBreak}End: 1{lineBreak}Trains: 2";
        text.FontSize = 60;
        text.Color = Color.Red;
        text.Alignment = TextAnchor.MiddleCenter;

        string shot = Path.Combine(DataFolder, file);
        // The using block disposes the host before the screenshot is read back.
        using (RaylibHost? host = RaylibHost.TryOpen(new RaylibHostOptions
        {
            Width = 320, Height = 240, MaxFrames = 3, TargetFps = 0, Msaa = false, QuitOnEscape = false, ScreenshotPath = shot,
        }, out string? error))
        {
            Assert.True(host != null, error);
            host.AddOverlay(new UiOverlayDrawer());
            host.Run(Runtime);
        }
        return PngImage.Read(shot);
    }
}
