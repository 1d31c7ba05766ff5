using BenchmarkDotNet.Attributes;
using Tumbletrail.Engine;

namespace Tumbletrail.Benchmarks;

/// <summary>The engine loop with an empty scene must cost (almost) nothing and allocate nothing per frame.</summary>
[MemoryDiagnoser]
public class LoopBenchmarks
{
    private EngineRuntime _rt = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rt = EngineRuntime.Create(new EngineOptions { DataFolder = Path.Combine(Path.GetTempPath(), "tumbletrail-bench") });
        _rt.Run(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    [Benchmark]
    public void EmptySceneTick() => _rt.Tick(1f / 60f);
}
