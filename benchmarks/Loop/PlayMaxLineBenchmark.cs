using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game;
using Tumbletrail.Game.Content;

namespace Tumbletrail.Benchmarks;

/// <summary>
/// `play-max-line`: the real game scene headless with the real templates; a scripted finger draws one line of the
/// maximum length (a square spiral over the whole drawable floor, ended by the 3000-point cap), and the chain runs
/// to its end (the stage has no goal, so it ends FAILED 2.2 s after the last fall). Prints
/// "play dominoes=N sim_s=S wall_s=W ratio=R frame_max_ms=M alloc_bytes_per_frame=A frame_max_cpu_ms=C" for the
/// frames from the push to the outcome (C: the most CPU time the thread spent in one frame). The same play runs once before, unmeasured, so the JIT and the physics tables are warm. With
/// PLAY_DETAIL=1 it also prints the outcome, the toppled count and the frame maximum without the first frame of the
/// armed chain (in which the physics takes in every line domino's fall sensor at once); PLAY_ALLOC=1 adds where in
/// the frame allocations happen and sampled allocation types.
/// </summary>
public sealed class PlayMaxLineBenchmark : ICommandBenchmark
{
    public string Name => "play-max-line";

    private const float X0 = -1.95f, X1 = 1.95f, Z0 = -3.25f, Z1 = 3.0f;

    public int Run(string[] args)
    {
        List<Vector2> spiral = MaxLinePlay.Spiral(X0, X1, Z0, Z1);
        using var play = new MaxLinePlay(720, 1280, dragCount: 1, spiral[0]);
        MaxLinePlay.Result r = play.Measure(spiral, lines: 1);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"play dominoes={r.Dominoes} sim_s={r.SimSeconds:0.00} wall_s={r.WallSeconds:0.000} ratio={r.SimSeconds / r.WallSeconds:0.0} frame_max_ms={r.MaxMs:0.000} alloc_bytes_per_frame={r.Allocated / Math.Max(1, r.Frames)} frame_max_cpu_ms={r.MaxCpuMs:0.000}"));
        return r.Toppled >= r.Dominoes * 0.95 ? 0 : 1;
    }
}

/// <summary>
/// `play-max-lines N` (3 by default): as `play-max-line`, with a stage that allows N lines and N full 3000-point lines
/// drawn one after the other along one square spiral, each starting just past the last domino of the line before, so
/// the chain runs on from line to line. They need more floor than a portrait window shows: the window is a wide
/// desktop one (2560 × 1080), whose view takes in some 13 units of floor across. Prints
/// "play lines=N dominoes=D toppled=T sim_s=S wall_s=W ratio=R frame_max_ms=M alloc_bytes_per_frame=A frame_max_cpu_ms=C".
/// </summary>
public sealed class PlayMaxLinesBenchmark : ICommandBenchmark
{
    public string Name => "play-max-lines";

    private const float X0 = -6.2f, X1 = 6.2f, Z0 = -3.25f, Z1 = 3.0f;

    public int Run(string[] args)
    {
        int lines = 3;
        if (args.Length > 0 && (!int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out lines) || lines < 1 || lines > 3))
        {
            Console.Error.WriteLine($"play-max-lines: expected a line count from 1 to 3, got '{args[0]}'");
            return 2;
        }
        List<Vector2> spiral = MaxLinePlay.Spiral(X0, X1, Z0, Z1);
        using var play = new MaxLinePlay(2560, 1080, lines, spiral[0]);
        MaxLinePlay.Result r = play.Measure(spiral, lines);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"play lines={lines} dominoes={r.Dominoes} toppled={r.Toppled} sim_s={r.SimSeconds:0.00} wall_s={r.WallSeconds:0.000} ratio={r.SimSeconds / r.WallSeconds:0.0} frame_max_ms={r.MaxMs:0.000} alloc_bytes_per_frame={r.Allocated / Math.Max(1, r.Frames)} frame_max_cpu_ms={r.MaxCpuMs:0.000}"));
        return r.Toppled >= r.Dominoes * 0.95 ? 0 : 1;
    }
}

/// <summary>The game scene headless, a stage with only a start marker, and the measured play of lines drawn along a path.</summary>
internal sealed class MaxLinePlay : IDisposable
{
    /// <summary>Rings of the spiral: a little more than a domino's width apart.</summary>
    public const float Spacing = 0.115f;
    /// <summary>Just over the recorder's spacing per frame: one point a frame, the densest line a finger draws.</summary>
    public const float FingerStep = 0.068f;
    /// <summary>The recorder's spacing of points, and so of a line's dominoes.</summary>
    private static readonly float LineSpacing = MathF.Sqrt(DragPointsRecorder.POINT_DIST_THRESHOLD);
    /// <summary>Path a finger covers before the recorder's cap ends the line (3001 points about 0.067 apart, and some to spare).</summary>
    private static readonly float StrokeLength = (DragPointsRecorder.MAX_POINT_THRESHOLD + 1) * LineSpacing + 4f;

    private readonly string _data;
    private readonly EngineRuntime _rt;
    private readonly GameSceneParts _scene;
    private readonly ScriptedPlayer _player;

    public readonly record struct Result(GameManager.GAMESTATE Outcome, int Dominoes, int Toppled, int Frames, double SimSeconds, double WallSeconds, double MaxMs, long Allocated, double MaxCpuMs);

    /// <summary>The scene in a window of the given size, with a stage of <paramref name="dragCount"/> lines and its start marker at <paramref name="start"/>.</summary>
    public MaxLinePlay(int screenWidth, int screenHeight, int dragCount, Vector2 start)
    {
        var input = new ScriptedInput();
        _data = Path.Combine(Path.GetTempPath(), "tumbletrail-bench-play-" + Environment.ProcessId);
        _rt = EngineRuntime.Create(new EngineOptions { DataFolder = _data, Input = input, RandomSeed = 7, ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        string record = "{\"fileName\":\"bench.json\",\"backgroundColor\":{\"r\":0.52,\"g\":0.63,\"b\":0.4,\"a\":1.0},\"environment\":\"Spring\",\"data\":["
            + Entry(OBJ_TYPE.START_POS, start) + "],\"dragCount\":" + dragCount.ToString(CultureInfo.InvariantCulture) + "}";
        GameManager.registerAsset();
        Resources.Register(StageAssetManagement.ASSET_NAME, () => new StageAssetManagement(ContentTemplates.all(), [new StageText("bench.json", record)]));
        Resources.Register(BallSkins.ASSET_NAME, static () => new BallSkins([]));
        _scene = GameScene.Build();
        _player = new ScriptedPlayer(_rt, input, _scene);
        _rt.Run(3, ScriptedPlayer.FRAME);
    }

    public Result Measure(List<Vector2> path, int lines)
    {
        Result warm = Play(path, lines);
        // As the replay button does: the stage rebuilt, the camera back at its start with its zoom triggers armed.
        _scene.controller.reset();
        GameManager.setGameState(GameManager.GAMESTATE.TITLE);
        _rt.Run(30, ScriptedPlayer.FRAME);
        using AllocationSampler? sampler = Environment.GetEnvironmentVariable("PLAY_ALLOC") == "1" ? new AllocationSampler() : null;
        Result r = Play(path, lines);
        if (sampler != null) Console.Error.WriteLine("sampled allocations: " + string.Join(", ", sampler.Types));
        if (Environment.GetEnvironmentVariable("PLAY_DETAIL") == "1")
            Console.Error.WriteLine($"warm-up: {warm.Outcome} dominoes={warm.Dominoes} toppled={warm.Toppled} frames={warm.Frames}; measured: {r.Outcome} toppled={r.Toppled} frames={r.Frames} allocated={r.Allocated}");
        return r;
    }

    public void Dispose()
    {
        _rt.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Draws the lines one after another along <paramref name="path"/>: the first from its start, each next one from a
    /// domino spacing past where the line before it ended, so its first domino stands where the next domino would have.
    /// </summary>
    private List<Domino> DrawLines(List<Vector2> path, int lines)
    {
        var all = new List<Domino>();
        DragPointsRecorder rec = _scene.recorder;
        StageLoader loader = _scene.loader;
        float from = 0f;
        using var log = new CaptureLogSink();
        for (int k = 0; k < lines; k++)
        {
            _player.queueLine(SubPath(path, from, from + StrokeLength), FingerStep);
            int most = 0;
            while (_player.pendingFrames > 0)
            {
                _rt.Tick(ScriptedPlayer.FRAME);
                most = Math.Max(most, rec.dragPoints.Count);
            }
            if (Environment.GetEnvironmentVariable("PLAY_DETAIL") == "1")
                Console.Error.WriteLine($"line {k + 1}: recorded points {most}, floor misses {log.Count("no falor")}, log: " + string.Join(" | ", log.Messages()));
            log.Clear();
            // Lines are kept under the drag count left after each (the first line of three under 2).
            if (!loader.stagePlacement.draggedDominos.TryGetValue(DragPointsRecorder.CURRENT_DRAG_COUNT, out List<Domino>? line) || line.Count == 0)
            {
                Console.Error.WriteLine($"line {k + 1} placed no dominoes");
                break;
            }
            all.AddRange(line);
            Vector3 last = line[^1].Transform.Position;
            from = NearestArcLength(path, new Vector2(last.X, last.Z), from) + LineSpacing;
        }
        return all;
    }


    private Result Play(List<Vector2> path, int lines)
    {
        List<Domino> line = DrawLines(path, lines);
        StageLoader loader = _scene.loader;
        int dominoes = line.Count;
        while (loader.isPushPending) _rt.Tick(ScriptedPlayer.FRAME);

        long[] byPhase = new long[12];
        long[] ticksByPhase = new long[12];
        long mark = 0, tickMark = 0;
        bool probe = Environment.GetEnvironmentVariable("PLAY_ALLOC") == "1";
        bool timing = StageReport.Wanted;
        var hooks = new List<IDisposable>();
        if (probe || timing)
        {
            // Where a frame's allocations and time go: before and after each fixed step, after update, late update, end.
            void At(EnginePhase ph, int order, int slot) => hooks.Add(_rt.AddHook(ph, order, () =>
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                byPhase[slot] += now - mark;
                mark = now;
                long t = Stopwatch.GetTimestamp();
                ticksByPhase[slot] += t - tickMark;
                tickMark = t;
            }));
            At(EnginePhase.AfterInput, int.MinValue, 0);
            At(EnginePhase.AfterInput, int.MaxValue, 1);
            At(EnginePhase.FixedStep, int.MinValue, 2);
            At(EnginePhase.FixedStep, int.MaxValue, 3);
            At(EnginePhase.AfterUpdate, int.MinValue, 4);
            At(EnginePhase.AfterUpdate, int.MaxValue, 5);
            At(EnginePhase.AfterLateUpdate, int.MinValue, 6);
            At(EnginePhase.EndOfFrame, int.MaxValue, 7);
        }
        // Lines the game logs while the chain runs (a log line costs its string, so a quiet chain logs none).
        using CaptureLogSink? chainLog = Environment.GetEnvironmentVariable("PLAY_DETAIL") == "1" ? new CaptureLogSink() : null;
        long allocated = 0;
        var allocatingFrames = new List<(int Frame, long Bytes)>(8);
        int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
        long allThreads = GC.GetTotalAllocatedBytes(precise: true);
        double maxMs = 0, maxAfterFirst = 0, maxCpuMs = 0;
        int maxFrame = -1;
        int frames = 0;
        PhysicsWorld world = PhysicsWorld.Get();
        long steps0 = world.StepCount;
        StageReport.Start(world);
        var total = Stopwatch.StartNew();
        GameManager.GAMESTATE state = GameManager.instance!.gameState.Value;
        while (frames < 60 * 1800 && state is not (GameManager.GAMESTATE.CLEARED or GameManager.GAMESTATE.FAILED))
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            mark = a0;
            long c0 = ThreadClock.Nanoseconds();
            long t0 = Stopwatch.GetTimestamp();
            tickMark = t0;
            _rt.Tick(ScriptedPlayer.FRAME);
            long t1 = Stopwatch.GetTimestamp();
            long c1 = ThreadClock.Nanoseconds();
            state = GameManager.instance!.gameState.Value;
            // The outcome frame itself (state change, screens' reactions) is not part of the running chain.
            if (state is not (GameManager.GAMESTATE.CLEARED or GameManager.GAMESTATE.FAILED))
            {
                long da = GC.GetAllocatedBytesForCurrentThread() - a0;
                allocated += da;
                if (da > 0 && allocatingFrames.Count < 8) allocatingFrames.Add((frames, da));

                double ms = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                if (ms > maxMs) { maxMs = ms; maxFrame = frames; }
                if (frames > 0) maxAfterFirst = Math.Max(maxAfterFirst, ms);
                maxCpuMs = Math.Max(maxCpuMs, (c1 - c0) / 1e6);
            }
            frames++;
        }
        total.Stop();
        StageReport.Stop(world, world.StepCount - steps0);
        if (probe) Console.Error.WriteLine("alloc by phase: " + string.Join(" ", byPhase.Take(8)));
        if (timing) Console.Error.WriteLine("ms per frame by phase (input, input hooks, starts and fixed update, physics, update and routines, tweens, late update, late hooks and destroys): " +
            string.Join(" ", ticksByPhase.Take(8).Select(t => (t * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames)).ToString("0.000", CultureInfo.InvariantCulture))));
        if (Environment.GetEnvironmentVariable("PLAY_DETAIL") == "1")
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame max after the first frame of the armed chain: {maxAfterFirst:0.000} ms; slowest frame #{maxFrame}"));
            Console.Error.WriteLine($"frozen bodies woken by movers: {PhysicsWorld.Get().ThawCount}");
            Console.Error.WriteLine("frames that allocated: " + string.Join(", ", allocatingFrames.Select(f => $"#{f.Frame} {f.Bytes} B")));
            Console.Error.WriteLine($"logged during the chain: {chainLog!.Entries.Count} lines: " + string.Join(" | ", chainLog.Messages().Distinct().Take(5)));
            Console.Error.WriteLine($"during the chain: collections gen0 {GC.CollectionCount(0) - gc0}, gen1 {GC.CollectionCount(1) - gc1}, gen2 {GC.CollectionCount(2) - gc2}; allocated on all threads {GC.GetTotalAllocatedBytes(precise: true) - allThreads} B");
        }
        foreach (IDisposable h in hooks) h.Dispose();
        int toppled = line.Count(d => d.Transform.Up.Y < 0.7f);
        return new Result(state, dominoes, toppled, frames, frames * (double)ScriptedPlayer.FRAME, total.Elapsed.TotalSeconds, maxMs, allocated, maxCpuMs);
    }

    private static string Entry(OBJ_TYPE type, Vector2 at) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{{\"position\":{{\"x\":{(int)MathF.Round(at.X * 1000)},\"y\":0,\"z\":{(int)MathF.Round(at.Y * 1000)}}},\"rotation\":{{\"x\":0,\"y\":0,\"z\":0}},\"type\":{(int)type},\"parameters\":[]}}");

    /// <summary>The part of a polyline between two lengths along it.</summary>
    public static List<Vector2> SubPath(List<Vector2> path, float from, float to)
    {
        var part = new List<Vector2>();
        float at = 0f;
        for (int i = 1; i < path.Count && at < to; i++)
        {
            Vector2 a = path[i - 1], b = path[i];
            float len = Vector2.Distance(a, b);
            if (at + len >= from && len > 0f)
            {
                if (part.Count == 0) part.Add(Vector2.Lerp(a, b, Math.Clamp((from - at) / len, 0f, 1f)));
                part.Add(at + len <= to ? b : Vector2.Lerp(a, b, (to - at) / len));
            }
            at += len;
        }
        return part;
    }

    /// <summary>The length along the polyline, from <paramref name="after"/> on, of its point nearest to <paramref name="p"/>.</summary>
    public static float NearestArcLength(List<Vector2> path, Vector2 p, float after)
    {
        float at = 0f, best = after, bestDist = float.MaxValue;
        for (int i = 1; i < path.Count; i++)
        {
            Vector2 a = path[i - 1], b = path[i];
            float len = Vector2.Distance(a, b);
            if (at + len >= after && len > 0f)
            {
                float t = Math.Clamp(Vector2.Dot(p - a, b - a) / (len * len), 0f, 1f);
                float d = Vector2.DistanceSquared(p, Vector2.Lerp(a, b, t));
                if (d < bestDist && at + t * len >= after)
                {
                    bestDist = d;
                    best = at + t * len;
                }
            }
            at += len;
        }
        return best;
    }

    /// <summary>A square spiral inwards over the given floor, corners rounded, rings <see cref="Spacing"/> apart.</summary>
    public static List<Vector2> Spiral(float x0, float x1, float z0, float z1)
    {
        var corners = new List<Vector2> { new((x0 + x1) / 2f, z0) };
        while (x1 - x0 > 2f * Spacing && z1 - z0 > 2f * Spacing)
        {
            corners.Add(new Vector2(x1, z0));
            corners.Add(new Vector2(x1, z1));
            corners.Add(new Vector2(x0, z1));
            z0 += Spacing;
            corners.Add(new Vector2(x0, z0));
            x0 += Spacing;
            x1 -= Spacing;
            z1 -= Spacing;
        }
        var path = new List<Vector2> { corners[0] };
        for (int i = 1; i < corners.Count - 1; i++)
        {
            Vector2 a = corners[i - 1], c = corners[i], b = corners[i + 1];
            float r = MathF.Min(0.25f, 0.5f * MathF.Min(Vector2.Distance(a, c), Vector2.Distance(c, b)));
            Vector2 p = c + Vector2.Normalize(a - c) * r, q = c + Vector2.Normalize(b - c) * r;
            for (int k = 0; k <= 6; k++)
            {
                float t = k / 6f;
                path.Add((1 - t) * (1 - t) * p + 2 * (1 - t) * t * c + t * t * q);
            }
        }
        path.Add(corners[^1]);
        return path;
    }
}

/// <summary>Names the types behind the runtime's allocation samples (one about every 100 KB), for finding stray allocations.</summary>
internal sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    public readonly System.Collections.Concurrent.ConcurrentQueue<string> Types = new();

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        if (i >= 0) Types.Enqueue(e.Payload[i]?.ToString() ?? "?");
    }
}
