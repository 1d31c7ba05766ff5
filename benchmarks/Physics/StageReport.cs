using System.Globalization;
using Tumbletrail.Engine;

namespace Tumbletrail.Benchmarks;

/// <summary>
/// With PHYSICS_STAGES=1, a benchmark's measured run profiles the physics step by stage and prints, to standard error,
/// the microseconds per step each stage took ("stages per step: NarrowPhase=… Solve=… …"), largest first.
/// </summary>
internal static class StageReport
{
    public static bool Wanted => Environment.GetEnvironmentVariable("PHYSICS_STAGES") == "1";

    public static void Start(PhysicsWorld world)
    {
        if (!Wanted) return;
        Array.Clear(world.StageMilliseconds);
        world.ProfileStages = true;
    }

    public static void Stop(PhysicsWorld world, long steps)
    {
        if (!world.ProfileStages) return;
        world.ProfileStages = false;
        double[] ms = world.StageMilliseconds;
        IEnumerable<string> parts = Enumerable.Range(0, ms.Length).OrderByDescending(i => ms[i])
            .Select(i => string.Create(CultureInfo.InvariantCulture, $"{PhysicsWorld.StageNames[i]}={ms[i] * 1000.0 / Math.Max(1, steps):0.0}"));
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stages per step (us, {steps} steps, total {ms.Sum() * 1000.0 / Math.Max(1, steps):0.0}): ") + string.Join(" ", parts));
    }
}
