using System.Numerics;
using Tumbletrail.Engine.RaylibBackend;

namespace Tumbletrail.Engine.Tests.Window;

/// <summary>
/// A distant mesh (drawn a few pixels high) takes its texture's mean colour: over an area its picture averages to what
/// the textured draw averages to, and it still darkens in a shadow. Drawn alone (instanced) and as a big batch (merged).
/// </summary>
public class DistantMeshWindowTests : EngineTest
{
    private static readonly Color Body = new(0.85f, 0.25f, 0.2f);
    private static readonly Vector3 Caster = new(0.2f, 2f, -0.6f);

    [WindowTheory]
    [InlineData(1)]
    [InlineData(MergedBatches.MinInstances + 16)]
    public void ADistantMeshAveragesToItsTexturedLookAndTakesShadows(int count)
    {
        // A floor tile with a decal of fine white stripes over a third of it (a domino's marks, much enlarged).
        var tile = new Mesh("Tile");
        tile.SetData([new(-0.5f, 0f, -0.5f), new(-0.5f, 0f, 0.5f), new(0.5f, 0f, 0.5f), new(0.5f, 0f, -0.5f)],
            [0, 1, 2, 0, 2, 3], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)]);
        var marks = new Texture2D(48, 48) { FilterMode = FilterMode.Point };
        for (int x = 0; x < 48; x++)
            for (int y = 0; y < 48; y++)
                marks.SetPixel(x, y, x % 3 == 0 ? Color.White : new Color(1f, 1f, 1f, 0f));
        marks.Apply();
        var material = new Material(Body, "Tile") { MainTexture = marks, DecalTexture = true };
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Tile");
            // The big tile at the centre is measured; the small ones round the edge only fill the batch.
            float a = i * 0.7f;
            go.Transform.Position = i == 0 ? Vector3.Zero : new Vector3(MathF.Cos(a) * 3.4f, 0f, MathF.Sin(a) * 3.4f);
            go.Transform.LocalScale = i == 0 ? new Vector3(4f, 1f, 4f) : new Vector3(0.2f, 1f, 0.2f);
            MeshRenderer r = go.AddComponent<MeshRenderer>();
            r.Mesh = tile;
            r.SharedMaterial = material;
        }
        var post = new GameObject("Post");
        post.Transform.Position = Caster;
        post.Transform.LocalScale = new Vector3(0.4f, 0.4f, 0.4f);
        MeshRenderer pr = post.AddComponent<MeshRenderer>();
        pr.Mesh = Mesh.Box;
        pr.SharedMaterial = new Material(Color.White, "Post");

        Camera cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 6f, -2.5f);
        cam.Transform.LookAt(Vector3.Zero);
        cam.BackgroundColor = new Color(0.1f, 0.1f, 0.1f);
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        Light light = sun.AddComponent<Light>();
        // Dim enough that no lit stripe clips at white, where the mean of the picture would fall below the lit mean.
        light.Intensity = 0.5f;

        // Textured and distant, each without and with shadows.
        (bool Distant, bool Shadows)[] settings = [(false, false), (true, false), (false, true), (true, true)];
        using RaylibHost? host = RaylibHost.TryOpen(new RaylibHostOptions
        {
            Width = 300, Height = 300, MaxFrames = settings.Length * 2 + 2, TargetFps = 0, Msaa = false, QuitOnEscape = false,
            SmoothEdges = false,
        }, out string? error);
        Assert.True(host != null, error);
        var shoot = new FrameShots(host);
        var paths = new string[settings.Length];
        bool drewShadows = false;
        host.FrameFinished = _ =>
        {
            int f = host.FrameCount;
            if (f % 2 == 1 && (f - 1) / 2 < settings.Length)
            {
                int k = (f - 1) / 2;
                tile.Distant = settings[k].Distant;
                host.Renderer.Shadows = settings[k].Shadows;
                shoot.Next(paths[k] = Path.Combine(DataFolder, $"distant{count}-{k}.png"));
            }
            else if (f == settings.Length * 2) drewShadows = host.Renderer.DrewShadows;
        };
        host.Run(Runtime);
        PngImage[] shots = paths.Select(PngImage.Read).ToArray();
        Assert.True(drewShadows, "the shadow map could not be made on this display");

        (int X, int Y) Pixel(Vector3 world)
        {
            Vector3 v = cam.WorldToViewportPoint(world);
            return ((int)(v.X * shots[0].Width), shots[0].Height - 1 - (int)(v.Y * shots[0].Height));
        }
        // Mean brightness (R + G + B) of a square around a point of the tile.
        double Around(PngImage img, Vector3 world, int half)
        {
            (int cx, int cy) = Pixel(world);
            double sum = 0;
            for (int y = cy - half; y <= cy + half; y++)
                for (int x = cx - half; x <= cx + half; x++)
                {
                    (byte r, byte g, byte b) = img[x, y];
                    sum += r + g + b;
                }
            return sum / ((2 * half + 1) * (2 * half + 1));
        }

        // Unshadowed, away from the post's shadow: the stripes show textured and average to the distant colour.
        Vector3 open = new(-0.9f, 0f, -0.9f);
        (byte R, byte G, byte B) flat = shots[1][Pixel(open).X, Pixel(open).Y];
        Assert.True(flat.R > flat.G + 40, $"the distant tile lost its body colour: {flat}");
        Assert.InRange(Around(shots[1], open, 25), Around(shots[0], open, 25) - 10, Around(shots[0], open, 25) + 10);

        // The post's shadow on the tile darkens the distant draw about as much as the textured one.
        Vector3 d = Vector3.Normalize(light.Direction);
        Vector3 shade = Caster + d * (-Caster.Y / d.Y);
        double litDistant = Around(shots[1], shade, 2), shadedDistant = Around(shots[3], shade, 2);
        Assert.True(shadedDistant < litDistant * 0.85, $"the distant tile is not darker in the post's shadow at {Pixel(shade)} ({shadedDistant:0} against {litDistant:0})");
        Assert.InRange(Around(shots[3], shade, 6), Around(shots[2], shade, 6) * 0.85, Around(shots[2], shade, 6) * 1.15);
    }
}
