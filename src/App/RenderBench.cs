using System.Globalization;
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Engine.RaylibBackend;
using Tumbletrail.Game;
using Tumbletrail.Game.Content;

namespace Tumbletrail.App;

/// <summary>
/// Draws a grid of the game's own dominoes (the default set, standing, tipping and fallen) on the game's floor under
/// its lights, in the real window, as fast as it can. The same run also draws the scene without the dominoes (the
/// empty frame) and, unless shadows are off, both with and without the shadow pass, switching every few frames so
/// that all figures see the same machine load. Prints one line per shadow setting: frame median and 95th percentile,
/// the empty frame's median and the ratio of the two, draw calls and managed bytes allocated per frame.
/// </summary>
internal static class RenderBench
{
    private const int WarmupFrames = 30;
    /// <summary>Frames drawn in one setting before switching to the next; the first after a switch is not counted.</summary>
    private const int BlockFrames = 8;
    /// <summary>The layer the bench puts its dominoes on, so the empty frame is the same scene with them masked out.</summary>
    private const int DominoLayer = 20;

    private readonly record struct Mode(bool Dominoes, bool Shadows);

    public static int Run(AppMain.Args a)
    {
        int count = a.BenchDominoes;
        Mode[] modes = a.NoShadows
            ? [new(true, false), new(false, false)]
            : [new(true, true), new(true, false), new(false, true), new(false, false)];
        int perMode = Math.Max(a.Frames ?? 120, 20);
        int frames = WarmupFrames + perMode * modes.Length * BlockFrames / (BlockFrames - 1) + BlockFrames * modes.Length;
        string dataDir = Path.Combine(Path.GetTempPath(), "tumbletrail-bench-render");
        using EngineRuntime rt = EngineRuntime.Create(new EngineOptions { DataFolder = dataDir, Identity = AppMain.Identity });
        Camera? camera = null;
        SceneManager.Register("RenderBench", () => camera = Build(count));
        SceneManager.LoadScene("RenderBench");

        var options = new RaylibHostOptions
        {
            MaxFrames = frames,
            TargetFps = 0,
            NaiveRendering = a.BenchNaive,
            Shadows = !a.NoShadows,
            RaylibLogLevel = Raylib_cs.TraceLogLevel.None,
            // --size draws the same dominoes in another window shape (the figures are compared at the default).
            Width = a.Width > 0 ? a.Width : 720,
            Height = a.Height > 0 ? a.Height : 1280,
            ScreenshotPath = a.Screenshot,
        };
        using RaylibHost? host = RaylibHost.TryOpen(options, out string? error);
        if (host == null)
        {
            Console.Error.WriteLine($"error: {error}");
            return 2;
        }
        var times = new double[modes.Length][];
        var counts = new int[modes.Length];
        var drawCalls = new int[modes.Length];
        var cpu = new double[modes.Length][];
        var mainCpu = new double[modes.Length][];
        for (int m = 0; m < modes.Length; m++) (cpu[m], mainCpu[m]) = (new double[frames], new double[frames]);
        double lastCpu = ProcessCpu.Milliseconds(), lastMainCpu = ProcessCpu.Milliseconds(thisThread: true);
        for (int m = 0; m < modes.Length; m++) times[m] = new double[frames];
        int n = 0, mode = 0;
        long allocStart = 0, allocEnd = 0;
        int allocFrames = 0;
        void Apply(Mode md)
        {
            if (camera != null) camera.CullingMask = md.Dominoes ? -1 : ~(1 << DominoLayer);
            host.Renderer.Shadows = md.Shadows;
        }
        Apply(modes[0]);
        host.FrameFinished = s =>
        {
            int inBlock = (n - WarmupFrames) % BlockFrames;
            double nowCpu = ProcessCpu.Milliseconds(), nowMainCpu = ProcessCpu.Milliseconds(thisThread: true);
            if (n >= WarmupFrames && inBlock != 0)
            {
                cpu[mode][counts[mode]] = nowCpu - lastCpu;
                mainCpu[mode][counts[mode]] = nowMainCpu - lastMainCpu;
                times[mode][counts[mode]++] = s.Milliseconds;
                drawCalls[mode] = s.DrawCalls;
            }
            lastCpu = nowCpu;
            lastMainCpu = nowMainCpu;
            n++;
            if (n == WarmupFrames) allocStart = GC.GetAllocatedBytesForCurrentThread();
            // The last frame may write a screenshot: leave it out of the allocation count.
            if (n < frames - 1) allocEnd = GC.GetAllocatedBytesForCurrentThread();
            if (n >= WarmupFrames && n < frames - 1) allocFrames = n - WarmupFrames;
            if (n >= WarmupFrames && (n - WarmupFrames) % BlockFrames == 0)
            {
                // The screenshot frame shows the first setting: dominoes with shadows (when on).
                mode = n >= frames - BlockFrames ? 0 : (mode + 1) % modes.Length;
                Apply(modes[mode]);
            }
        };
        host.Run(rt);
        long allocPerFrame = (allocEnd - allocStart) / Math.Max(1, allocFrames);

        double Median(int m) => Percentile(times[m], counts[m], 0.5);
        int Find(bool dominoes, bool shadows) => Array.IndexOf(modes, new Mode(dominoes, shadows));
        var lines = new List<string>();
        foreach (bool shadows in a.NoShadows ? [false] : new[] { true, false })
        {
            int full = Find(true, shadows), empty = Find(false, shadows);
            double median = Median(full), emptyMedian = Median(empty);
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"render dominoes={count} shadows={(shadows ? "on" : "off")} frames={counts[full]} frame_median_ms={median:0.00} frame_p95_ms={Percentile(times[full], counts[full], 0.95):0.00} empty_median_ms={emptyMedian:0.00} ratio_to_empty={median / Math.Max(1e-6, emptyMedian):0.00} cpu_median_ms={Percentile(cpu[full], counts[full], 0.5):0.00} empty_cpu_median_ms={Percentile(cpu[empty], counts[empty], 0.5):0.00} main_cpu_median_ms={Percentile(mainCpu[full], counts[full], 0.5):0.00} empty_main_cpu_median_ms={Percentile(mainCpu[empty], counts[empty], 0.5):0.00} draw_calls={drawCalls[full]} alloc_bytes_per_frame={allocPerFrame}"));
        }
        if (!a.NoShadows)
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"render dominoes={count} shadow_cost_ratio={Median(Find(true, true)) / Math.Max(1e-6, Median(Find(true, false))):0.00}"));
        foreach (string l in lines) Console.WriteLine(l);
        return 0;
    }

    /// <summary>
    /// CPU time of the whole process (every thread, the renderer's included). On a loaded machine wall time stretches
    /// with other programs' load; the CPU a frame costs does not, so it is printed beside it.
    /// </summary>
    private static unsafe class ProcessCpu
    {
        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getrusage")]
        private static extern int GetRusage(int who, long* usage);

        /// <param name="thisThread">only the calling thread's (the main thread's own share: our side and the
        /// renderer's vertex stage, which runs on the thread that draws)</param>
        public static double Milliseconds(bool thisThread = false)
        {
            if (!OperatingSystem.IsLinux()) return 0;
            long* u = stackalloc long[18]; // struct rusage: user and system timevals first
            if (GetRusage(thisThread ? 1 /* RUSAGE_THREAD */ : 0, u) != 0) return 0;
            return (u[0] + u[2]) * 1000.0 + (u[1] + u[3]) / 1000.0;
        }
    }

    private static double Percentile(double[] values, int count, double p)
    {
        if (count == 0) return 0;
        double[] s = values.AsSpan(0, count).ToArray();
        Array.Sort(s);
        return s[Math.Min(count - 1, Math.Max(0, (int)Math.Ceiling(count * p) - 1))];
    }

    /// <summary>The game's floor and lights, and <paramref name="count"/> dominoes of the default set on a grid.</summary>
    private static Camera Build(int count)
    {
        Layers.configureCollisions();
        (Light left, Light right) = GameScene.buildLights();
        GameObject floor = GameScene.buildFloor();
        BGMToggler lights = floor.AddComponent<BGMToggler>();
        lights._leftLight = left;
        lights._rightLight = right;
        lights.changeBgm("Spring");

        int cols = (int)MathF.Ceiling(MathF.Sqrt(count * 0.7f));
        int rows = (int)MathF.Ceiling(count / (float)cols);
        const float dx = 0.16f, dz = 0.14f;
        float width = cols * dx, depth = rows * dz;

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = GameScene.DESIGN_FOV * 1.6f;
        cam.BackgroundColor = GameScene.floorMaterial.Color;
        cam.FarClipPlane = 500f;
        // The game's viewing direction; backed off until every corner of the grid is on screen, so all dominoes draw.
        Vector3 view = Vector3.Normalize(GameScene.CameraPosition - GameScene.CameraLookAt);
        Vector3[] corners = [new(-width / 2, 0, -depth / 2), new(width / 2, 0, -depth / 2), new(-width / 2, 0.2f, depth / 2), new(width / 2, 0.2f, depth / 2)];
        for (float dist = 2; dist < 400; dist *= 1.03f)
        {
            camGo.Transform.Position = view * dist;
            camGo.Transform.LookAt(Vector3.Zero);
            if (corners.All(c => cam.WorldToViewportPoint(c) is { X: > 0.02f and < 0.98f, Y: > 0.02f and < 0.98f })) break;
        }

        OBJ_TYPE[] kinds = DominoHelper.DOMINOS[DOMINO_SKIN.DEAFULT];
        var looks = DominoTemplates.Looks().ToDictionary(l => l.Kind, l => l.Look);
        var rng = new Random(7);
        for (int i = 0; i < count; i++)
        {
            int r = i / cols, c = i % cols;
            OBJ_TYPE kind = kinds[rng.Next(kinds.Length)];
            GameObject go = DominoTemplates.Build(kind, looks[kind]);
            StripBehaviour(go);
            // A third stand, a third tip over at some angle, a third lie flat, as after a chain has run part way.
            int pose = i % 3;
            float yaw = rng.Next(-20, 21);
            float tip = pose switch { 0 => 0f, 1 => 20f + rng.Next(0, 50), _ => 90f };
            float h = pose switch
            {
                0 => DominoTemplates.HEIGHT / 2,
                _ => DominoTemplates.HEIGHT / 2 * MathF.Cos(tip * MathF.PI / 180) + DominoTemplates.THICKNESS / 2 * MathF.Sin(tip * MathF.PI / 180),
            };
            go.Transform.Position = new Vector3(-width / 2 + c * dx, h, -depth / 2 + r * dz);
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, tip * MathF.PI / 180, 0);
        }
        return cam;
    }

    /// <summary>Leaves only what draws: the bench measures rendering, so no bodies, colliders or behaviours.</summary>
    private static void StripBehaviour(GameObject domino)
    {
        foreach (Collider col in domino.GetComponentsInChildren<Collider>(true)) EngineObject.DestroyImmediate(col);
        foreach (Rigidbody rb in domino.GetComponentsInChildren<Rigidbody>(true)) EngineObject.DestroyImmediate(rb);
        foreach (Behaviour b in domino.GetComponentsInChildren<Behaviour>(true))
            if (b is not MeshRenderer) EngineObject.DestroyImmediate(b);
        foreach (MeshRenderer mr in domino.GetComponentsInChildren<MeshRenderer>(true)) mr.GameObject.Layer = DominoLayer;
    }
}
