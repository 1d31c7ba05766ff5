using System.Runtime.InteropServices;

namespace Tumbletrail.Benchmarks;

/// <summary>
/// The CPU time of the calling thread (Linux), to tell a slow step from one whose thread the OS took away for a
/// time slice: on a busy machine a step's wall time can include whole scheduler ticks spent running other processes.
/// </summary>
internal static partial class ThreadClock
{
    private const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out Timespec time);

    private static readonly bool Available = OperatingSystem.IsLinux() && Probe();

    private static bool Probe()
    {
        try { return ClockGetTime(ClockThreadCpuTime, out _) == 0; }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    /// <summary>CPU nanoseconds this thread has used, or -1 where the clock is not available.</summary>
    public static long Nanoseconds()
    {
        if (!Available || ClockGetTime(ClockThreadCpuTime, out Timespec t) != 0) return -1;
        return t.Seconds * 1_000_000_000 + t.Nanoseconds;
    }
}
