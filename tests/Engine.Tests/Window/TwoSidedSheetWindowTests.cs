using System.Numerics;
using Tumbletrail.Engine.RaylibBackend;

namespace Tumbletrail.Engine.Tests.Window;

/// <summary>
/// A two-sided sheet (one quad standing for a thin body's two faces) shows from behind as well as from the front, and
/// is lit on the side the eye sees: from behind, with the light behind the eye, it is as bright as from the front;
/// lit on its far side it is darker. Drawn alone (instanced) and as a big batch (merged into world-space meshes).
/// </summary>
public class TwoSidedSheetWindowTests : EngineTest
{
    private static readonly Color SheetColor = new(0.9f, 0.4f, 0.2f), Background = new(0.1f, 0.1f, 0.1f);

    // Eye and light places for the three shots: front lit from the eye, back lit from the eye, back lit from the front.
    private static readonly (float Eye, float Light)[] Shots = [(6f, 6f), (-6f, -6f), (-6f, 6f)];

    [WindowTheory]
    [InlineData(1)]
    [InlineData(MergedBatches.MinInstances + 16)]
    public void TheSheetShowsFromBothSidesLitOnTheSideItFaces(int count)
    {
        var mesh = new Mesh("Sheet") { TwoSided = true };
        mesh.SetData([new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)],
            [0, 1, 2, 0, 2, 3], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ]);
        var material = new Material(SheetColor, "Sheet");
        // One big sheet at the centre (the one measured); the rest are small ones round the edge, in the same batch.
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Sheet");
            float a = i * 0.7f;
            go.Transform.Position = i == 0 ? Vector3.Zero : new Vector3(MathF.Cos(a) * 2.2f, MathF.Sin(a) * 2.2f, 0f);
            go.Transform.LocalScale = i == 0 ? new Vector3(1.5f, 1.5f, 1f) : new Vector3(0.1f, 0.1f, 1f);
            MeshRenderer r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
        }
        Camera cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.BackgroundColor = Background;
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 1f;
        void Place(int k)
        {
            cam.Transform.Position = new Vector3(0.3f, 0.2f, Shots[k].Eye);
            cam.Transform.LookAt(Vector3.Zero);
            sun.Transform.Position = new Vector3(0f, 1f, Shots[k].Light);
            sun.Transform.LookAt(Vector3.Zero);
        }
        Place(0);

        using RaylibHost? host = RaylibHost.TryOpen(new RaylibHostOptions
        {
            Width = 200, Height = 200, MaxFrames = Shots.Length * 2 + 2, TargetFps = 0, Msaa = false, QuitOnEscape = false,
            Shadows = false, SmoothEdges = false,
        }, out string? error);
        Assert.True(host != null, error);
        var shoot = new FrameShots(host);
        var paths = new string[Shots.Length];
        // Each pose is set after an odd frame and written on the frame after it.
        host.FrameFinished = _ =>
        {
            int f = host.FrameCount;
            if (f % 2 == 1 && (f - 1) / 2 < Shots.Length)
            {
                int k = (f - 1) / 2;
                Place(k);
                shoot.Next(paths[k] = Path.Combine(DataFolder, $"sheet{count}-{k}.png"));
            }
        };
        host.Run(Runtime);
        var centre = paths.Select(p => PngImage.Read(p)).Select(img => img[img.Width / 2, img.Height / 2]).ToArray();
        int Brightness(int k) => centre[k].R + centre[k].G + centre[k].B;

        Assert.True(centre[1].R > centre[1].B + 60, $"the sheet does not show from behind: {centre[1]}");
        Assert.InRange(Brightness(1), Brightness(0) - 15, Brightness(0) + 15);
        Assert.True(Brightness(2) < Brightness(1) - 60,
            $"lit on its far side the sheet is not darker: {centre[2]} against {centre[1]} lit on the side seen");
    }
}
