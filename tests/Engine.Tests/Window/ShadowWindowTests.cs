using System.Numerics;
using Tumbletrail.Engine.RaylibBackend;

namespace Tumbletrail.Engine.Tests.Window;

/// <summary>
/// The main light's shadow in a real window: a post on a floor darkens the floor where its shadow falls and nowhere
/// else, the posts keep their colours with the shadow pass drawn before them, and edges are
/// smoothed where the window has no multisampling.
/// </summary>
public class ShadowWindowTests : EngineTest
{
    private static readonly Color FloorColor = new(0.8f, 0.8f, 0.8f), PostColor = new(0.9f, 0.3f, 0.2f);
    private static readonly Vector3 LightEuler = new(45f, 30f, 0f);
    private static readonly Vector3[] Posts = [new(0f, 1f, 0f), new(-2.5f, 1f, 2.5f), new(2.5f, 1f, -1.5f), new(-2.5f, 1f, -1f)];
    private static readonly Material PostMaterial = new(PostColor, "Post");

    private sealed record Shot(PngImage Image, Camera Camera, Vector3 LightDir, bool DrewShadows, bool Smoothed);

    /// <summary>One window session drawing the scene once per setting (a virtual screen may reset between windows).</summary>
    private Shot[] Render(params (bool Shadows, bool Smooth)[] settings)
    {
        Camera cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 7f, -3f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 0.5f));
        cam.BackgroundColor = FloorColor;

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = LightEuler;
        Light light = sun.AddComponent<Light>();
        light.Intensity = 0.8f;

        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Transform.LocalScale = new Vector3(30f, 1f, 30f);
        MeshRenderer fr = floor.AddComponent<MeshRenderer>();
        fr.Mesh = Mesh.Box;
        fr.SharedMaterial = new Material(FloorColor, "Floor");
        fr.CastShadows = false;

        // Posts turned 45° so their outlines cross pixel rows on a slant: the one at the centre is measured, the
        // others make the batch draw several instances, away from the measured spots.
        foreach (Vector3 at in Posts)
        {
            var post = new GameObject("Post");
            post.Transform.Position = at;
            post.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
            post.Transform.LocalScale = new Vector3(0.6f, 2f, 0.6f);
            MeshRenderer pr = post.AddComponent<MeshRenderer>();
            pr.Mesh = Mesh.Box;
            pr.SharedMaterial = PostMaterial;
        }

        using RaylibHost? host = RaylibHost.TryOpen(new RaylibHostOptions
        {
            Width = 400, Height = 400, MaxFrames = settings.Length * 2 + 2, TargetFps = 0, Msaa = false,
            QuitOnEscape = false,
        }, out string? error);
        Assert.True(host != null, error);
        var shoot = new FrameShots(host);
        var paths = new string[settings.Length];
        var drew = new bool[settings.Length];
        var smoothed = new bool[settings.Length];
        // After an odd number of frames the next setting is switched on and the frame after it is written.
        host.FrameFinished = _ =>
        {
            int f = host.FrameCount;
            if (f % 2 == 1 && (f - 1) / 2 < settings.Length)
            {
                int k = (f - 1) / 2;
                host.Renderer.Shadows = settings[k].Shadows;
                host.Renderer.SmoothEdges = settings[k].Smooth;
                shoot.Next(paths[k] = Path.Combine(DataFolder, $"shot{k}.png"));
            }
            else if (f % 2 == 0 && f >= 2 && (f - 2) / 2 < settings.Length)
            {
                int k = (f - 2) / 2;
                drew[k] = host.Renderer.DrewShadows;
                smoothed[k] = host.Renderer.SmoothedEdges;
            }
        };
        host.Run(Runtime);
        return settings.Select((_, k) => new Shot(PngImage.Read(paths[k]), cam, light.Direction, drew[k], smoothed[k])).ToArray();
    }

    private static (byte R, byte G, byte B) At(Shot s, Vector3 world)
    {
        (int x, int y) = Pixel(s, world);
        return s.Image[x, y];
    }

    // The image's pixel (rows from the top) of a world point; the window is closed by now, so from the image's size.
    private static (int X, int Y) Pixel(Shot s, Vector3 world)
    {
        Vector3 v = s.Camera.WorldToViewportPoint(world);
        return ((int)(v.X * s.Image.Width), s.Image.Height - 1 - (int)(v.Y * s.Image.Height));
    }

    private static int Brightness((byte R, byte G, byte B) c) => c.R + c.G + c.B;

    [WindowFact]
    public void TheShadowDarkensOnlyTheFloorBehindThePostAndLeavesThePostItsColour()
    {
        Shot[] shots = Render((false, true), (true, true));
        Shot lit = shots[0], shaded = shots[1];
        Assert.False(lit.DrewShadows);
        Assert.True(shaded.DrewShadows, "the shadow map could not be made on this display");

        // Where a point near the post's top casts onto the floor (beyond the post as the camera sees it), and a floor
        // point as far off on the side towards the light.
        Vector3 d = Vector3.Normalize(shaded.LightDir);
        Vector3 mid = new(0f, 1.7f, 0f);
        Vector3 inShadow = mid + d * (-mid.Y / d.Y);
        Vector3 open = new Vector3(-inShadow.X, 0f, -inShadow.Z);
        int litShadowSpot = Brightness(At(lit, inShadow)), shadedShadowSpot = Brightness(At(shaded, inShadow));
        Assert.True(shadedShadowSpot < litShadowSpot * 0.85,
            $"the floor behind the post at {Pixel(shaded, inShadow)} is not darker with shadows ({shadedShadowSpot} against {litShadowSpot})");
        Assert.InRange(Brightness(At(shaded, open)), Brightness(At(lit, open)) - 12, Brightness(At(lit, open)) + 12);

        // Every post's top face, drawn after the shadow pass, keeps the colour it has without shadows.
        foreach (Vector3 at in Posts)
        {
            Vector3 topAt = at + new Vector3(0f, 1f, 0f);
            (byte R, byte G, byte B) top = At(shaded, topAt), topLit = At(lit, topAt);
            Assert.True(top.R > top.G + 60, $"the top of the post at {at} lost its colour with shadows on: {top}");
            Assert.InRange(Brightness(top), Brightness(topLit) - 12, Brightness(topLit) + 12);
        }
    }

    [WindowFact]
    public void WithoutMultisamplingTheOutlinesAreBlendedAndFlatAreasLeftAlone()
    {
        Shot[] shots = Render((false, false), (false, true));
        Shot raw = shots[0], s = shots[1];
        Assert.False(raw.Smoothed);
        Assert.True(s.Smoothed, "a window without multisampling drew without the smoothing filter");
        // Every pixel the filter changed lies next to an outline (its raw neighbours differ); there are many of them.
        int changed = 0, changedOnFlat = 0;
        for (int y = 1; y < s.Image.Height - 1; y++)
            for (int x = 1; x < s.Image.Width - 1; x++)
            {
                if (Math.Abs(Brightness(s.Image[x, y]) - Brightness(raw.Image[x, y])) <= 6) continue;
                changed++;
                int b = Brightness(raw.Image[x, y]);
                bool flat = true;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++) flat &= Math.Abs(Brightness(raw.Image[x + dx, y + dy]) - b) <= 6;
                if (flat) changedOnFlat++;
            }
        Assert.True(changed >= 30, $"only {changed} pixels were smoothed along the post's outline");
        Assert.True(changedOnFlat <= changed / 10, $"{changedOnFlat} of {changed} smoothed pixels lie in flat areas");
    }
}
