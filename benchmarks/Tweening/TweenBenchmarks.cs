using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tumbletrail.Engine;

namespace Tumbletrail.Benchmarks;

/// <summary>
/// The tween engine's hot paths: one frame with 5000 running tweens (moves on transforms, and plain float tweens to
/// show the engine's own cost), and starting a tween from a pool-reused instance. All must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 5000;

    private EngineRuntime _rt = null!;
    private Transform _restarted = null!;
    private Tweener _handle;
    private readonly Action _onComplete = static () => { };
    private readonly Holder[] _holders = new Holder[Count];

    private sealed class Holder
    {
        public float Value;
    }

    [Params("transforms", "floats")]
    public string Kind { get; set; } = "transforms";

    [GlobalSetup]
    public void Setup()
    {
        _rt = EngineRuntime.Create(new EngineOptions { DataFolder = Path.Combine(Path.GetTempPath(), "tumbletrail-bench-tweens") });
        for (int i = 0; i < Count; i++)
        {
            if (Kind == "transforms")
            {
                Transform t = new GameObject("t" + i).Transform;
                t.MoveTo(new Vector3(i % 100, 1, i / 100), 0.5f + (i % 7) * 0.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            }
            else
            {
                _holders[i] = new Holder();
                Tween.To(_holders[i], static h => h.Value, static (h, v) => h.Value = v, 1f, 0.5f + (i % 7) * 0.1f).SetLoops(-1, LoopType.Yoyo);
            }
        }
        _restarted = new GameObject("restarted").Transform;
        _rt.Run(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    /// <summary>One engine frame; the empty-scene frame costs almost nothing, so this is the tween step.</summary>
    [Benchmark]
    public void Step5000Tweens() => _rt.Tick(1f / 60f);

    /// <summary>Kill the previous tween and start a new one with ease, delay and completion callback.</summary>
    [Benchmark]
    public void StartReusedTween()
    {
        _handle.Kill();
        _handle = _restarted.MoveYTo(0.1f, 0.7f).SetEase(Ease.OutBack).SetDelay(0.025f).OnComplete(_onComplete);
    }
}
