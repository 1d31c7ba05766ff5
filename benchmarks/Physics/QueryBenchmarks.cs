/*
 * Measures what the engine's physics queries cost against a standing domino line with props beside
 * it. QueryScene builds that scene for both users: the queries command, which divides the thread's
 * allocated bytes by the number of calls, and the BenchmarkDotNet class, which also times them.
 * Both issue the same three queries, a ray down to the floor, a ray across the line and a sphere
 * around a domino's foot, so a change to one should be made to the other to keep the figures
 * comparable.
 */
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Tumbletrail.Engine;

namespace Tumbletrail.Benchmarks;

/// <summary>A standing 1000-domino line with props on the layers the game queries: the scene for the query benchmarks.</summary>
internal static class QueryScene
{
    /// <summary>
    /// Layers 23 and 27, the two that Build gives its props. Dominoes are on 8 and their sensors on
    /// 16, so the mask leaves them out.
    /// </summary>
    public const int PropMask = (1 << 23) | (1 << 27);

    public static List<GameObject> Build(EngineRuntime rt)
    {
        List<GameObject> dominoes = DominoScene.Build(rt, 1000);
        for (int i = 0; i < 200; i++)
        {
            // Props stand beside every fifth domino, 0.335 apart on the straight half, and
            // alternate between the two layers.
            var prop = new GameObject("Prop") { Layer = i % 2 == 0 ? 23 : 27 };
            prop.Transform.Position = dominoes[i * 5].Transform.Position + new Vector3(0.1f, 0.05f, 0f);
            var c = prop.AddComponent<BoxCollider>();
            c.Size = new Vector3(0.05f, 0.1f, 0.05f);
            c.IsTrigger = true;
        }
        for (int i = 0; i < 10; i++) rt.Tick(1f / 120f);
        return dominoes;
    }
}

/// <summary>
/// `queries`: bytes allocated per ray cast and per sphere overlap, measured with the thread's allocation counter over
/// many calls. Prints "queries raycast_bytes_per_call=… raycast_nonalloc_bytes_per_call=… overlap_sphere_bytes_per_call=…".
/// </summary>
public sealed class QueryAllocationBenchmark : ICommandBenchmark
{
    public string Name => "queries";

    public int Run(string[] args)
    {
        using EngineRuntime rt = EngineRuntime.Create(new EngineOptions { DataFolder = Path.Combine(Path.GetTempPath(), "tumbletrail-bench-queries") });
        List<GameObject> dominoes = QueryScene.Build(rt);
        // The result buffers are created once, outside the measured calls, so they do not count as
        // allocation per call.
        var hits = new RaycastHit[8];
        var found = new Collider[5];
        const int calls = 20000;
        // Adds up the results of all three queries, warm-up calls included, and is printed as
        // hits, which shows that the queries found something.
        int sink = 0;

        // The counter covers the current thread only, so allocation on other threads is not seen.
        // A single stray 40-byte allocation over 20000 calls averages 0.002 and prints as 0.
        double Measure(Func<int, int> query)
        {
            for (int i = 0; i < 200; i++) sink += query(i); // warm-up
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < calls; i++) sink += query(i);
            return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)calls;
        }

        // Wraps around the line, so 20000 calls visit each of the 1000 dominoes 20 times.
        Vector3 Point(int i) => dominoes[i % dominoes.Count].Transform.Position;
        // Starts 1 above the domino's foot and looks only at layer 31, so it passes the domino and
        // meets the floor's top at y = 0.
        double ray = Measure(i => Physics.Raycast(new Ray(Point(i) + new Vector3(0f, 1f, 0f), -Vector3.UnitY), out RaycastHit h, 5f, 1 << 31) ? 1 : 0);
        double rayAll = Measure(i => Physics.RaycastNonAlloc(new Ray(Point(i) + new Vector3(-1f, 0.1f, 0f), Vector3.UnitX), hits, 2f));
        double sphere = Measure(i => Physics.OverlapSphereNonAlloc(Point(i) + new Vector3(0f, 0.05f, 0f), 0.165f, found, QueryScene.PropMask));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"queries raycast_bytes_per_call={ray:0.##} raycast_nonalloc_bytes_per_call={rayAll:0.##} overlap_sphere_bytes_per_call={sphere:0.##} hits={sink}"));
        return 0;
    }
}

/// <summary>The game's queries against a 1000-domino scene, with the memory diagnoser (expect 0 B allocated).</summary>
[MemoryDiagnoser]
[Config(typeof(InProcessConfig))]
public class QueryBenchmarks
{
    private EngineRuntime _rt = null!;
    private readonly Collider[] _found = new Collider[5];
    private readonly RaycastHit[] _hits = new RaycastHit[8];
    private Vector3 _at;

    [GlobalSetup]
    public void Setup()
    {
        _rt = EngineRuntime.Create(new EngineOptions { DataFolder = Path.Combine(Path.GetTempPath(), "tumbletrail-bench-querybdn") });
        List<GameObject> dominoes = QueryScene.Build(_rt);
        // Domino 500 has a prop 0.1 to its side, within the 0.165 sphere. The position is stored
        // once, which holds because the benchmarks do not tick the world.
        _at = dominoes[500].Transform.Position;
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    /// <summary>
    /// The benchmarks return their results so that the JIT cannot drop the query as unused.
    /// </summary>
    [Benchmark]
    public bool RaycastFloor() => Physics.Raycast(new Ray(_at + new Vector3(0f, 1f, 0f), -Vector3.UnitY), out _, 5f, 1 << 31);

    [Benchmark]
    public int RaycastNonAllocThroughLine() => Physics.RaycastNonAlloc(new Ray(_at + new Vector3(-1f, 0.1f, 0f), Vector3.UnitX), _hits, 2f);

    [Benchmark]
    public int OverlapSphereProps() => Physics.OverlapSphereNonAlloc(_at + new Vector3(0f, 0.05f, 0f), 0.165f, _found, QueryScene.PropMask);

    private sealed class InProcessConfig : ManualConfig
    {
        /// <summary>
        /// Runs in process for the same reason as the chain benchmark. No invocation count is set,
        /// since the queries leave the scene as it was.
        /// </summary>
        public InProcessConfig() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
    }
}
