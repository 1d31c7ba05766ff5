/*
 * Draws one scene in one window, first with edge smoothing off and then with it on, and compares
 * the two pictures half by half. The label stands in the left half and the box in the right, so
 * each can be judged without the other. The FrameFinished callback changes the setting and orders
 * the pictures while host.Run drives the frames; the pictures are read once Run has returned.
 */
using System.Numerics;
using Tumbletrail.Engine.RaylibBackend;

namespace Tumbletrail.Engine.Tests.Window;

/// <summary>
/// World labels under the edge smoothing filter: a white label over a dark floor keeps its brightness and its sharp
/// glyph edges (as drawn without the filter), while a box beside it still has its outline smoothed.
/// </summary>
public class WorldTextWindowTests : EngineTest
{
    private const int Size = 320;

    [WindowFact]
    public void A_world_label_stays_bright_and_sharp_under_the_smoothing_filter_while_the_scene_is_smoothed()
    {
        Camera cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.05f, 0.05f, 0.08f);
        cam.Transform.Position = new Vector3(0, 0, -5);

        var box = new GameObject("Box");
        box.Transform.Position = new Vector3(1.2f, 0, 0);
        box.Transform.EulerAngles = new Vector3(20f, 35f, 10f);
        MeshRenderer br = box.AddComponent<MeshRenderer>();
        br.Mesh = Mesh.Box;
        // Unlit, as the scene has no light: the box keeps one flat colour, and its outline against
        // the background is what the filter has to work on.
        br.SharedMaterial = new Material(new Color(0.9f, 0.6f, 0.2f), "Box") { Unlit = true };

        TextMesh3D label = new GameObject("label").AddComponent<TextMesh3D>();
        label.Transform.Position = new Vector3(-1.9f, 0.6f, 0);
        label.CharacterSize = 0.35f;
        label.Text = "Train 1\nSpeed 3";

        using RaylibHost? host = RaylibHost.TryOpen(new RaylibHostOptions
        {
            Width = Size, Height = Size, MaxFrames = 6, TargetFps = 0, Msaa = false, QuitOnEscape = false,
        }, out string? error);
        Assert.True(host != null, error);
        var shoot = new FrameShots(host);
        string raw = Path.Combine(DataFolder, "raw.png"), smooth = Path.Combine(DataFolder, "smooth.png");
        bool smoothed = false;
        // A setting changed here, after a frame, shows in the next one. The raw picture ordered
        // after frame 1 is thus of frame 2, and the smoothed one ordered after frame 3 is of frame
        // 4.
        host.FrameFinished = _ =>
        {
            switch (host.FrameCount)
            {
                case 1:
                    host.Renderer.SmoothEdges = false;
                    shoot.Next(raw);
                    break;
                case 3:
                    host.Renderer.SmoothEdges = true;
                    shoot.Next(smooth);
                    break;
                case 4:
                    // Read after frame 4, the first drawn since smoothing was turned on again, to
                    // learn whether the filter ran and not just whether it was asked for.
                    smoothed = host.Renderer.SmoothedEdges;
                    break;
            }
        };
        host.Run(Runtime);
        Assert.True(smoothed, "a window without multisampling drew without the smoothing filter");
        PngImage a = PngImage.Read(raw), b = PngImage.Read(smooth);

        // The label's half: as bright (near-white pixels) and as sharp (few pixels between ink and floor) as drawn raw.
        int half = Size / 2;
        static bool White(byte r, byte g, byte bl) => r > 200 && g > 200 && bl > 200;
        // All three channels must lie from 61 to 200. The background, about 13, 13, 20, falls
        // below that and full ink above it, so a pixel halfway between them, near 134, counts as
        // blurred edge.
        static bool Grey(byte r, byte g, byte bl) => r is > 60 and <= 200 && g is > 60 and <= 200 && bl is > 60 and <= 200;
        int whiteRaw = a.Count(0, 0, half, Size, White), whiteSmooth = b.Count(0, 0, half, Size, White);
        int greyRaw = a.Count(0, 0, half, Size, Grey), greySmooth = b.Count(0, 0, half, Size, Grey);
        Assert.True(whiteRaw > 100, $"no white label drawn ({whiteRaw} white pixels)");
        Assert.True(whiteSmooth >= whiteRaw * 0.95, $"the smoothed label is dimmer: {whiteSmooth} white pixels against {whiteRaw} drawn raw");
        // The extra 5 pixels keep the limit usable when the raw count is tiny: 0 raw allows 5, and
        // 200 raw allows 215.
        Assert.True(greySmooth <= greyRaw * 1.05 + 5, $"the smoothed label is blurred: {greySmooth} grey edge pixels against {greyRaw} drawn raw");

        // The box's half: its outline is still smoothed.
        int changed = 0;
        for (int y = 0; y < Size; y++)
            for (int x = half; x < Size; x++)
            {
                var (r0, g0, b0) = a[x, y];
                var (r1, g1, b1) = b[x, y];
                // Compares the sums of the three channels, so a change of 2 in each, 6 in total,
                // does not count yet, while 3 in each does.
                if (Math.Abs(r0 + g0 + b0 - r1 - g1 - b1) > 6) changed++;
            }
        Assert.True(changed >= 30, $"only {changed} pixels of the box's outline were smoothed");
    }
}
