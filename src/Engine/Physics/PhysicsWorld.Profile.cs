using System.Diagnostics;
using Jitter2.Collision;
using JWorld = Jitter2.World;

namespace Tumbletrail.Engine;

/// <summary>Where a step's time goes, for the benchmarks: Jitter's own stages and the wrapper's work around them.</summary>
public sealed partial class PhysicsWorld
{
    private static readonly int JitterStages = (int)JWorld.Timings.Last;
    private static readonly int TreeStages = (int)DynamicTree.Timings.Last;

    /// <summary>The names of the stages <see cref="StageMilliseconds"/> sums, in its order.</summary>
    public static readonly string[] StageNames =
    [
        .. Enum.GetNames<JWorld.Timings>()[..JitterStages],
        .. Enum.GetNames<DynamicTree.Timings>()[..TreeStages].Select(n => "tree." + n),
        "wrapper.before", "wrapper.after", "wrapper.triggers", "wrapper.events",
    ];

    /// <summary>While set, every step adds the time of each of its stages (ms) to <see cref="StageMilliseconds"/>.</summary>
    public bool ProfileStages { get; set; }

    /// <summary>Milliseconds spent in each of <see cref="StageNames"/> over the profiled steps.</summary>
    public double[] StageMilliseconds { get; } = new double[StageNames.Length];

    private long _stageMark;

    private void BeginStages()
    {
        if (ProfileStages) _stageMark = Stopwatch.GetTimestamp();
    }

    /// <summary>Adds the time since the last mark to the wrapper's stage <paramref name="k"/> (0: before Jitter's step, 1: after, …).</summary>
    private void EndStage(int k)
    {
        if (!ProfileStages) return;
        long now = Stopwatch.GetTimestamp();
        StageMilliseconds[JitterStages + TreeStages + k] += (now - _stageMark) * 1000.0 / Stopwatch.Frequency;
        _stageMark = now;
    }

    /// <summary>Takes Jitter's own figures for the step just done and restarts the clock after it.</summary>
    private void TakeJitterStages()
    {
        if (!ProfileStages) return;
        ReadOnlySpan<double> world = J.DebugTimings, tree = J.DynamicTree.DebugTimings;
        for (int i = 0; i < JitterStages; i++) StageMilliseconds[i] += world[i];
        for (int i = 0; i < TreeStages; i++) StageMilliseconds[JitterStages + i] += tree[i];
        _stageMark = Stopwatch.GetTimestamp();
    }
}
