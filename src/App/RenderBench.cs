using System.Globalization;
using System.Numerics;
using Tumbletrail.Engine;
using Tumbletrail.Engine.RaylibBackend;

namespace Tumbletrail.App;

/// <summary>
/// Draws a grid of dominoes (mixed colours, standing and tilted) on the lit floor in the real window, as fast as it
/// can, and prints one line: frame time median and 95th percentile, draw calls and managed bytes allocated per frame.
/// </summary>
internal static class RenderBench
{
    private const int WarmupFrames = 30;

    public static int Run(AppMain.Args a)
    {
        int count = a.BenchDominoes;
        int frames = Math.Max(a.Frames ?? 300, WarmupFrames + 10);
        string dataDir = Path.Combine(Path.GetTempPath(), "tumbletrail-bench-render");
        using EngineRuntime rt = EngineRuntime.Create(new EngineOptions { DataFolder = dataDir, Identity = AppMain.Identity });
        SceneManager.Register("RenderBench", () => Build(count));
        SceneManager.LoadScene("RenderBench");

        var options = new RaylibHostOptions
        {
            MaxFrames = frames,
            TargetFps = 0,
            Msaa = false,
            NaiveRendering = a.BenchNaive,
            RaylibLogLevel = Raylib_cs.TraceLogLevel.None,
           
            ScreenshotPath = a.Screenshot,
        };
        using RaylibHost? host = RaylibHost.TryOpen(options, out string? error);
        if (host == null)
        {
            Console.Error.WriteLine($"error: {error}");
            return 2;
        }
        var times = new double[frames];
        int n = 0, drawCalls = 0;
        long allocStart = 0, allocEnd = 0;
        host.FrameFinished = s =>
        {
            if (n < times.Length) times[n] = s.Milliseconds;
            n++;
            drawCalls = s.DrawCalls;
            if (n == WarmupFrames) allocStart = GC.GetAllocatedBytesForCurrentThread();
            // The last frame may write a screenshot: leave it out of the allocation count.
            if (n == frames - 1) allocEnd = GC.GetAllocatedBytesForCurrentThread();
        };
        host.Run(rt);
        if (n < frames - 1) allocEnd = GC.GetAllocatedBytesForCurrentThread();
        int measured = Math.Max(1, Math.Min(n, frames) - WarmupFrames);
        int allocFrames = Math.Max(1, Math.Min(n, frames - 1) - WarmupFrames);
        double[] sample = times.Skip(WarmupFrames).Take(measured).OrderBy(x => x).ToArray();
        double median = sample.Length == 0 ? 0 : sample[sample.Length / 2];
        double p95 = sample.Length == 0 ? 0 : sample[Math.Min(sample.Length - 1, (int)Math.Ceiling(sample.Length * 0.95) - 1)];
        long allocPerFrame = (allocEnd - allocStart) / allocFrames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render dominoes={count} frames={n} frame_median_ms={median:0.00} frame_p95_ms={p95:0.00} draw_calls={drawCalls} alloc_bytes_per_frame={allocPerFrame}"));
        return 0;
    }

    private static void Build(int count)
    {
        int cols = (int)MathF.Ceiling(MathF.Sqrt(count * 0.8f));
        int rows = (int)MathF.Ceiling(count / (float)cols);
        const float dx = 0.32f, dz = 0.42f;
        float width = cols * dx, depth = rows * dz;

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 55;
        cam.BackgroundColor = new Color(0.62f, 0.78f, 0.9f);
        // Back off until every corner of the grid is on screen, so all dominoes are drawn.
        Vector3[] corners = [new(-width / 2, 0, -depth / 2), new(width / 2, 0, -depth / 2), new(-width / 2, 0.5f, depth / 2), new(width / 2, 0.5f, depth / 2)];
        for (float dist = 2; dist < 500; dist *= 1.05f)
        {
            camGo.Transform.Position = new Vector3(0, dist, -dist * 0.35f);
            camGo.Transform.LookAt(Vector3.Zero);
            if (corners.All(c => cam.WorldToViewportPoint(c) is { X: > 0.02f and < 0.98f, Y: > 0.02f and < 0.98f })) break;
        }

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55, 35, 0);
        sun.AddComponent<Light>().Intensity = 0.75f;
        var fill = new GameObject("Fill");
        fill.Transform.EulerAngles = new Vector3(35, -140, 0);
        Light fl = fill.AddComponent<Light>();
        fl.Intensity = 0.3f;
        fl.Color = new Color(0.7f, 0.8f, 1f);

        var floor = new GameObject("Floor");
        floor.Transform.LocalScale = new Vector3(width / 10f + 0.5f, 1, depth / 10f + 0.5f);
        MeshRenderer fr = floor.AddComponent<MeshRenderer>();
        fr.Mesh = Mesh.Plane;
        fr.SharedMaterial = new Material(new Color(0.85f, 0.82f, 0.7f), "Floor");

        Color[] palette =
        [
            new(0.9f, 0.2f, 0.2f), new(0.2f, 0.45f, 0.9f), new(0.95f, 0.8f, 0.2f),
            new(0.25f, 0.75f, 0.35f), new(0.85f, 0.45f, 0.85f), new(0.95f, 0.55f, 0.2f),
        ];
        Material[] mats = palette.Select((c, i) => new Material(c, $"Domino {i}")).ToArray();
        for (int i = 0; i < count; i++)
        {
            int r = i / cols, c = i % cols;
            var go = new GameObject("Domino");
            bool tilted = (i % 3) == 0;
            float yaw = ((i * 37) % 40) - 20;
            go.Transform.EulerAngles = new Vector3(tilted ? 35 + (i % 4) * 12 : 0, yaw, 0);
            go.Transform.Position = new Vector3(-width / 2 + c * dx, tilted ? 0.18f : 0.25f, -depth / 2 + r * dz);
            go.Transform.LocalScale = new Vector3(0.2f, 0.5f, 0.07f);
            MeshRenderer mr = go.AddComponent<MeshRenderer>();
            mr.Mesh = Mesh.Box;
            mr.SharedMaterial = mats[(i / 7 + c) % mats.Length];
        }
    }
}
