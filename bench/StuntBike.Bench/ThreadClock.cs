using System.Runtime.InteropServices;

namespace StuntBike.Bench;

/// <summary>
/// CPU time the calling thread has used, from the kernel's per-thread clock: on a loaded machine the wall clock
/// swings with whatever else runs, the thread's own CPU time much less. Zero where the clock is missing.
/// </summary>
public static class ThreadClock
{
    private const int ClockThreadCpuTimeId = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Seconds of CPU time this thread has used so far.</summary>
    public static double Now()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            return ClockGetTime(ClockThreadCpuTimeId, out var t) == 0 ? t.Seconds + t.Nanoseconds * 1e-9 : 0;
        }
        catch (DllNotFoundException)
        {
            return 0;
        }
    }
}
