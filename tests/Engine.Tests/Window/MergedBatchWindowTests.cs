using System.Numerics;
using Tumbletrail.Engine.RaylibBackend;

namespace Tumbletrail.Engine.Tests.Window;

/// <summary>
/// A big batch of small boxes is drawn from world-space meshes rather than instanced: the picture must match one draw
/// per box, also after some boxes move and change colour (only those are rewritten), and when the batch shrinks. A box
/// with one texture coordinate per corner goes in with each corner once, its faces lit from their triangles' last
/// corners: in light and in shadow it must still look like one draw per box.
/// </summary>
public class MergedBatchWindowTests : EngineTest
{
    private sealed class Mover : Behaviour
    {
        public MeshRenderer[] Boxes = [];
        public int Frame;

        protected internal override void Update()
        {
            Frame++;
            if (Frame == 6)
                for (int i = 0; i < Boxes.Length; i += 7)
                {
                    Boxes[i].Transform.Position += new Vector3(0f, 0f, 0.15f);
                    Boxes[i].Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.9f, 0f);
                }
            if (Frame == 10)
                for (int i = Boxes.Length - 40; i < Boxes.Length; i++) Boxes[i].Enabled = false;
        }
    }

    [WindowTheory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void MergedBoxesLookLikeOneDrawPerBoxAsTheyMoveAndGo(bool cornersOnce, bool shadows)
    {
        Mesh mesh = Mesh.Box;
        if (cornersOnce)
        {
            mesh = new Mesh("CornerBox");
            mesh.SetData(Mesh.Box.Vertices.ToArray(), Mesh.Box.Triangles.ToArray(), Mesh.Box.Normals.ToArray(),
                Mesh.Box.Vertices.ToArray().Select(p => new Vector2(p.X + 0.5f, p.Y + 0.5f)).ToArray());
            Assert.Equal(8, SharedCorners.Build(mesh)!.Vertices.Length);
        }
        Camera cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 9f, -4f);
        cam.Transform.LookAt(Vector3.Zero);
        new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50f, 20f, 0f);
        // A grey floor to take the boxes' shadows.
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.05f, 0f);
        floor.Transform.LocalScale = new Vector3(12f, 0.1f, 10f);
        MeshRenderer floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = Mesh.Box;
        floorRenderer.SharedMaterial = new Material(new Color(0.6f, 0.6f, 0.6f), "floor");
        floorRenderer.CastShadows = false;
        var face = new Material(Color.White, "face");
        Color[] colours = [Color.Red, Color.Green, Color.Blue, Color.Yellow];
        var boxes = new MeshRenderer[300];
        for (int i = 0; i < boxes.Length; i++)
        {
            var go = new GameObject("Box");
            go.Transform.Position = new Vector3(-4.5f + (i % 20) * 0.45f, 0.15f, -3f + (i / 20) * 0.4f);
            go.Transform.EulerAngles = new Vector3(0f, i * 13f, 0f);
            go.Transform.LocalScale = new Vector3(0.25f, 0.3f, 0.1f);
            MeshRenderer r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = face.WithColor(colours[i % colours.Length], "box");
            boxes[i] = r;
        }
        Mover mover = new GameObject("Mover").AddComponent<Mover>();
        mover.Boxes = boxes;

        using RaylibHost? host = RaylibHost.TryOpen(new RaylibHostOptions
        {
            Width = 400, Height = 300, MaxFrames = 14, TargetFps = 0, Msaa = false, QuitOnEscape = false,
            Shadows = shadows, SmoothEdges = false,
        }, out string? error);
        Assert.True(host != null, error);
        var shoot = new FrameShots(host);
        // Each compared state is drawn merged, then one draw per box, on consecutive frames.
        var shots = new List<(string Merged, string Naive)>();
        host.FrameFinished = _ =>
        {
            int f = host.FrameCount;
            if (f is 2 or 6 or 10)
            {
                host.Renderer.Naive = false;
                shots.Add((Path.Combine(DataFolder, $"merged{f}.png"), Path.Combine(DataFolder, $"naive{f}.png")));
                shoot.Next(shots[^1].Merged);
            }
            else if (f is 3 or 7 or 11)
            {
                host.Renderer.Naive = true;
                shoot.Next(shots[^1].Naive);
            }
            else host.Renderer.Naive = false;
        };
        host.Run(Runtime);
        Assert.Equal(3, shots.Count);
        foreach ((string merged, string naive) in shots)
        {
            PngImage a = PngImage.Read(merged), b = PngImage.Read(naive);
            int differ = 0, coloured = 0;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                {
                    (byte R, byte G, byte B) p = a[x, y], q = b[x, y];
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 12) differ++;
                    if (Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) > 80) coloured++;
                }
            Assert.True(coloured > 2000, $"{Path.GetFileName(merged)}: the boxes are missing ({coloured} coloured pixels)");
            Assert.True(differ < 40, $"{Path.GetFileName(merged)}: {differ} pixels differ from one draw per box");
        }
    }
}
