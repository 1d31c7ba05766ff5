using System.Diagnostics;
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Benchmarks;

/// <summary>
/// `tweens [count] [frames]`: steps that many running tweens for that many frames after a warm-up and prints the
/// bytes allocated per frame on the main thread and in the whole process, and the median frame time.
/// </summary>
public sealed class TweenAllocationCommand : ICommandBenchmark
{
    public string Name => "tweens";

    public int Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out int c) ? c : 5000;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 2000;
        using EngineRuntime rt = EngineRuntime.Create(new EngineOptions { DataFolder = Path.Combine(Path.GetTempPath(), "tumbletrail-bench-tweens") });
        for (int i = 0; i < count; i++)
        {
            Transform t = new GameObject("t" + i).Transform;
            t.MoveTo(new Vector3(i % 100, 1, i / 100), 0.5f + (i % 7) * 0.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        rt.Run(600);

        var times = new double[frames];
        long thread0 = GC.GetAllocatedBytesForCurrentThread();
        long total0 = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            rt.Tick(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long thread = GC.GetAllocatedBytesForCurrentThread() - thread0;
        long total = GC.GetTotalAllocatedBytes(precise: true) - total0;
        Array.Sort(times);
        Console.WriteLine(
            $"tweens={count} frames={frames} median={times[frames / 2]:F3} ms p99={times[frames * 99 / 100]:F3} ms " +
            $"main-thread={thread / (double)frames:F2} B/frame process={total / (double)frames:F2} B/frame active={Tween.ActiveCount}");
        return thread == 0 ? 0 : 1;
    }
}
