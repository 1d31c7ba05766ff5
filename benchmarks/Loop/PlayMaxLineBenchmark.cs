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
/// "play dominoes=N sim_s=S wall_s=W ratio=R frame_max_ms=M alloc_bytes_per_frame=A" for the frames from the push to
/// the outcome. The same play runs once before, unmeasured, so the JIT and the physics tables are warm. With
/// PLAY_DETAIL=1 it also prints the outcome, the toppled count and the frame maximum without the first frame of the
/// armed chain (in which the physics takes in every line domino's fall sensor at once); PLAY_ALLOC=1 adds where in
/// the frame allocations happen and sampled allocation types.
/// </summary>
public sealed class PlayMaxLineBenchmark : ICommandBenchmark
{
    public string Name => "play-max-line";

    private const float Spacing = 0.115f;
    private const float X0 = -1.95f, X1 = 1.95f, Z0 = -3.25f, Z1 = 3.0f;
    /// <summary>Just over the recorder's spacing per frame: one point a frame, the densest line a finger draws.</summary>
    private const float FingerStep = 0.068f;

    public int Run(string[] args)
    {
        var input = new ScriptedInput();
        string data = Path.Combine(Path.GetTempPath(), "tumbletrail-bench-play-" + Environment.ProcessId);
        using EngineRuntime rt = EngineRuntime.Create(new EngineOptions { DataFolder = data, Input = input, RandomSeed = 7 });
        List<Vector2> spiral = Spiral();
        string record = "{\"fileName\":\"bench.json\",\"backgroundColor\":{\"r\":0.52,\"g\":0.63,\"b\":0.4,\"a\":1.0},\"environment\":\"Spring\",\"data\":["
            + Entry(OBJ_TYPE.START_POS, spiral[0]) + "],\"dragCount\":1}";
        GameManager.registerAsset();
        Resources.Register(StageAssetManagement.ASSET_NAME, () => new StageAssetManagement(ContentTemplates.all(), [new StageText("bench.json", record)]));
        Resources.Register(BallSkins.ASSET_NAME, static () => new BallSkins([]));
        GameSceneParts scene = GameScene.Build();
        var player = new ScriptedPlayer(rt, input, scene);
        rt.Run(3, ScriptedPlayer.FRAME);

        Result warm = Play(rt, player, spiral);
        // As the replay button does: the stage rebuilt, the camera back at its start with its zoom triggers armed.
        scene.controller.reset();
        GameManager.setGameState(GameManager.GAMESTATE.TITLE);
        rt.Run(30, ScriptedPlayer.FRAME);
        using AllocationSampler? sampler = Environment.GetEnvironmentVariable("PLAY_ALLOC") == "1" ? new AllocationSampler() : null;
        Result r = Play(rt, player, spiral);
        if (sampler != null) Console.Error.WriteLine("sampled allocations: " + string.Join(", ", sampler.Types));
        if (Environment.GetEnvironmentVariable("PLAY_DETAIL") == "1")
            Console.Error.WriteLine($"warm-up: {warm.Outcome} dominoes={warm.Dominoes} toppled={warm.Toppled} frames={warm.Frames}; measured: {r.Outcome} toppled={r.Toppled} frames={r.Frames} allocated={r.Allocated}");
        double ratio = r.SimSeconds / r.WallSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"play dominoes={r.Dominoes} sim_s={r.SimSeconds:0.00} wall_s={r.WallSeconds:0.000} ratio={ratio:0.0} frame_max_ms={r.MaxMs:0.000} alloc_bytes_per_frame={r.Allocated / Math.Max(1, r.Frames)}"));
        try { Directory.Delete(data, true); } catch (IOException) { }
        return r.Toppled >= r.Dominoes * 0.95 ? 0 : 1;
    }

    private readonly record struct Result(GameManager.GAMESTATE Outcome, int Dominoes, int Toppled, int Frames, double SimSeconds, double WallSeconds, double MaxMs, long Allocated);

    private static Result Play(EngineRuntime rt, ScriptedPlayer player, List<Vector2> spiral)
    {
        using var log = new CaptureLogSink();
        player.queueLine(spiral, FingerStep);
        int most = 0;
        DragPointsRecorder rec = player.scene.recorder;
        while (player.pendingFrames > 0)
        {
            rt.Tick(ScriptedPlayer.FRAME);
            most = Math.Max(most, rec.dragPoints.Count);
        }
        if (Environment.GetEnvironmentVariable("PLAY_DETAIL") == "1") Console.Error.WriteLine($"recorded points: {most}, line active {rec.lineDrawer?.isActive}, floor misses {log.Count("no falor")}, log lines {log.Messages().Count()}");
        StageLoader loader = player.scene.loader;
        List<Domino> line = loader.stagePlacement.draggedDominos.Values.Single();
        int dominoes = line.Count;
        while (loader.isPushPending) rt.Tick(ScriptedPlayer.FRAME);

        long[] byPhase = new long[12];
        long mark = 0;
        bool probe = Environment.GetEnvironmentVariable("PLAY_ALLOC") == "1";
        var hooks = new List<IDisposable>();
        if (probe)
        {
            // Where a frame's allocations happen: before and after each fixed step, after update, late update, end.
            void At(EnginePhase ph, int order, int slot) => hooks.Add(rt.AddHook(ph, order, () =>
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                byPhase[slot] += now - mark;
                mark = now;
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
        long allocated = 0;
        int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
        long allThreads = GC.GetTotalAllocatedBytes(precise: true);
        double maxMs = 0, maxAfterFirst = 0;
        int maxFrame = -1;
        int frames = 0;
        var total = Stopwatch.StartNew();
        GameManager.GAMESTATE state = GameManager.instance!.gameState.Value;
        while (frames < 60 * 600 && state is not (GameManager.GAMESTATE.CLEARED or GameManager.GAMESTATE.FAILED))
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            mark = a0;
            long t0 = Stopwatch.GetTimestamp();
            rt.Tick(ScriptedPlayer.FRAME);
            long t1 = Stopwatch.GetTimestamp();
            state = GameManager.instance!.gameState.Value;
            // The outcome frame itself (state change, screens' reactions) is not part of the running chain.
            if (state is not (GameManager.GAMESTATE.CLEARED or GameManager.GAMESTATE.FAILED))
            {
                long da = GC.GetAllocatedBytesForCurrentThread() - a0;
                allocated += da;

                double ms = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                if (ms > maxMs) { maxMs = ms; maxFrame = frames; }
                if (frames > 0) maxAfterFirst = Math.Max(maxAfterFirst, ms);
            }
            frames++;
        }
        total.Stop();
        if (probe) Console.Error.WriteLine("alloc by phase: " + string.Join(" ", byPhase.Take(8)));
        if (Environment.GetEnvironmentVariable("PLAY_DETAIL") == "1")
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame max after the first frame of the armed chain: {maxAfterFirst:0.000} ms; slowest frame #{maxFrame}"));
            Console.Error.WriteLine($"frozen bodies woken by movers: {PhysicsWorld.Get().ThawCount}");
            Console.Error.WriteLine($"during the chain: collections gen0 {GC.CollectionCount(0) - gc0}, gen1 {GC.CollectionCount(1) - gc1}, gen2 {GC.CollectionCount(2) - gc2}; allocated on all threads {GC.GetTotalAllocatedBytes(precise: true) - allThreads} B");
        }
        foreach (IDisposable h in hooks) h.Dispose();
        int toppled = line.Count(d => d.Transform.Up.Y < 0.7f);
        return new Result(state, dominoes, toppled, frames, frames * (double)ScriptedPlayer.FRAME, total.Elapsed.TotalSeconds, maxMs, allocated);
    }

    private static string Entry(OBJ_TYPE type, Vector2 at) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{{\"position\":{{\"x\":{(int)MathF.Round(at.X * 1000)},\"y\":0,\"z\":{(int)MathF.Round(at.Y * 1000)}}},\"rotation\":{{\"x\":0,\"y\":0,\"z\":0}},\"type\":{(int)type},\"parameters\":[]}}");

    /// <summary>A square spiral inwards over the drawable floor, corners rounded, rings <see cref="Spacing"/> apart.</summary>
    private static List<Vector2> Spiral()
    {
        var corners = new List<Vector2> { new(0f, Z0) };
        float x0 = X0, x1 = X1, z0 = Z0, z1 = Z1;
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
