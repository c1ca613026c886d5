using System.Runtime.InteropServices;

namespace Drevik.Bench.Client;

/// <summary>CPU time of the calling thread in nanoseconds, from the kernel's per-thread clock (not its 10 ms ticks).</summary>
internal static partial class ThreadCpu
{
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    public static long Nanoseconds()
    {
        if (ClockGetTime(ThreadCpuClock, out TimeSpec time) != 0)
            throw new InvalidOperationException("The thread's CPU clock cannot be read.");
        return time.Seconds * 1_000_000_000 + time.Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
