using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Tumbletrail.Engine;

namespace Tumbletrail.Benchmarks;

/// <summary>
/// `chain N`: N dominoes pushed at one end, simulated at the fixed step until nothing moves. Prints
/// "chain dominoes=N toppled=T sim_s=S wall_s=W ratio=R step_median_ms=A step_max_ms=B alloc_bytes_per_step=C
/// step_max_cpu_ms=D", D being the most CPU time the thread spent in one step (on a busy machine the slowest step by
/// the clock is often one the OS took the thread away from); it exits with 1 when not every domino toppled.
/// A hidden chain of the same size runs first in the same world, so the measured run pays neither for the JIT nor
/// for the growth of Jitter's tables. Diagnostics: CHAIN_WARMUP=light (with CHAIN_WARMUP_N bodies) measures a first
/// chain in a fresh world after only <see cref="Physics.WarmUp"/>; CHAIN_DETAIL=1 prints the step count, total
/// allocation and the slowest steps to standard error.
/// </summary>
public sealed class ChainBenchmark : ICommandBenchmark
{
    public string Name => "chain";

    public int Run(string[] args)
    {
        int n = 3000;
        if (args.Length > 0 && (!int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out n) || n < 2))
        {
            Console.Error.WriteLine($"chain: expected a domino count of at least 2, got '{args[0]}'");
            return 2;
        }
        using EngineRuntime rt = EngineRuntime.Create(new EngineOptions { DataFolder = Path.Combine(Path.GetTempPath(), "tumbletrail-bench-chain") });
        // The warm-up is a hidden chain of the same size in the same world, as the game's one world per runtime
        // sees stage after stage: the JIT is done and Jitter's pair and contact tables have reached their size.
        if (Environment.GetEnvironmentVariable("CHAIN_WARMUP") == "light")
            Physics.WarmUp(int.TryParse(Environment.GetEnvironmentVariable("CHAIN_WARMUP_N"), out int w) ? w : 48);
        else Simulate(rt, n);
        Result r = Simulate(rt, n);
        Report(n, r);
        // A chain that stopped short measured something else than a chain.
        return r.Toppled == n ? 0 : 1;
    }

    private static void Report(int n, Result r) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"chain dominoes={n} toppled={r.Toppled} sim_s={r.SimSeconds:0.00} wall_s={r.WallSeconds:0.000} ratio={r.SimSeconds / r.WallSeconds:0.0} step_median_ms={r.MedianMs:0.000} step_max_ms={r.MaxMs:0.000} alloc_bytes_per_step={r.AllocPerStep} step_max_cpu_ms={r.MaxCpuMs:0.000}"));

    private readonly record struct Result(int Toppled, double SimSeconds, double WallSeconds, double MedianMs, double MaxMs, long AllocPerStep, double MaxCpuMs);

    private static Result Simulate(EngineRuntime rt, int n)
    {
        List<GameObject> dominoes = DominoScene.Build(rt, n);
        PhysicsWorld world = PhysicsWorld.Get();
        const float step = 1f / 120f;
        // The line stands for a while before the push, as in the game (at least 1.15 s after the last line is drawn);
        // meanwhile Jitter drops the broad-phase pairs the new bodies brought (it sweeps 1/128 of them per step).
        for (int i = 0; i < 360; i++) rt.Tick(step);
        DominoScene.Push(dominoes[0]);

        // Every tick of 1/120 s runs exactly one fixed step.
        var times = new List<double>(1 << 16);
        var cpuTimes = new List<double>(1 << 16);
        long allocated = 0;
        int steps = 0, quietSteps = 0;
        int maxSteps = (int)(Math.Max(60.0, n * 0.1) * 120);
        StageReport.Start(world);
        var total = Stopwatch.StartNew();
        while (steps < maxSteps)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long c0 = ThreadClock.Nanoseconds();
            long t0 = Stopwatch.GetTimestamp();
            rt.Tick(step);
            long t1 = Stopwatch.GetTimestamp();
            long c1 = ThreadClock.Nanoseconds();
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            times.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
            cpuTimes.Add((c1 - c0) / 1e6);
            steps++;
            // Nothing moves once no body has been awake for a little while.
            quietSteps = world.ActiveBodyCount == 0 ? quietSteps + 1 : 0;
            if (quietSteps >= 12) break;
        }
        total.Stop();
        StageReport.Stop(world, steps);
        if (Environment.GetEnvironmentVariable("CHAIN_DETAIL") == "1")
        {
            // Each slow step with the CPU time its thread had in it: far less CPU than wall time is a step the OS
            // preempted, not a step that did more work.
            Console.Error.WriteLine($"steps={steps} allocated={allocated} thawed={world.ThawCount} bytes slowest: " + string.Join(", ", times.Select((t, i) => (t, i)).OrderByDescending(x => x.t).Take(5).Select(x => $"#{x.i} {x.t:0.00}ms (cpu {cpuTimes[x.i]:0.00}ms)")));
            Console.Error.WriteLine($"steps over 1 ms: {times.Count(t => t > 1.0)} by the clock, {cpuTimes.Count(t => t > 1.0)} by the thread's CPU time");
        }
        int toppled = dominoes.Count(DominoScene.Toppled);
        foreach (GameObject d in dominoes) EngineObject.DestroyImmediate(d);
        foreach (GameObject f in FloorObjects()) EngineObject.DestroyImmediate(f);
        double[] sorted = [.. times];
        Array.Sort(sorted);
        return new Result(toppled, steps * (double)step, total.Elapsed.TotalSeconds, sorted[sorted.Length / 2], sorted[^1], (long)Math.Round(allocated / (double)Math.Max(1, steps)), cpuTimes.Max());
    }

    private static List<GameObject> FloorObjects()
    {
        var list = new List<GameObject>();
        while (GameObject.Find("Floor") is { } f)
        {
            list.Add(f);
            f.SetActive(false);
        }
        return list;
    }
}

/// <summary>
/// One physics step of a running 1000-domino chain (the front toppling, the fallen ones behind it freezing). Each
/// iteration starts from a chain that has been running for 4 s and measures the next 240 steps, far from its end.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessConfig))]
public class ChainStepBenchmarks
{
    private EngineRuntime _rt = null!;
    private List<GameObject> _dominoes = [];

    [GlobalSetup]
    public void Setup() =>
        _rt = EngineRuntime.Create(new EngineOptions { DataFolder = Path.Combine(Path.GetTempPath(), "tumbletrail-bench-chainstep") });

    /// <summary>A fresh chain in the same world (as stage follows stage in the game), pushed and run for 4 s.</summary>
    [IterationSetup]
    public void StartRunningChain()
    {
        foreach (GameObject d in _dominoes) EngineObject.DestroyImmediate(d);
        if (GameObject.Find("Floor") is { } floor) EngineObject.DestroyImmediate(floor);
        _dominoes = DominoScene.Build(_rt, 1000);
        for (int i = 0; i < 360; i++) _rt.Tick(1f / 120f);
        DominoScene.Push(_dominoes[0]);
        for (int i = 0; i < 120 * 4; i++) _rt.Tick(1f / 120f);
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    [Benchmark]
    public void StepRunningChain() => _rt.Tick(1f / 120f);

    /// <summary>
    /// In process: the generated boilerplate project cannot find this project (its assembly name differs from the
    /// project file's). 240 steps per iteration, each iteration from a fresh running chain.
    /// </summary>
    private sealed class InProcessConfig : ManualConfig
    {
        public InProcessConfig() =>
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
                .WithWarmupCount(2).WithIterationCount(12).WithInvocationCount(240).WithUnrollFactor(1));
    }
}
