using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Drevik.Net;

/// <summary>The local monotonic clock in nanoseconds; it keeps counting while the machine sleeps.</summary>
public static class NanoClock
{
    public const long Frequency = 1_000_000_000;

    // Linux's boot-time clock counts through suspend; the plain monotonic clock behind Stopwatch does not.
    private const int ClockBootTime = 7;

    private static readonly bool s_useBootTime = OperatingSystem.IsLinux() && ProbeBootTime();

    public static NanoTime Now => new(s_useBootTime ? BootTimeNanos() : StopwatchNanos());

    /// <summary>Time left until <paramref name="t"/>; never negative.</summary>
    public static NanoTime TimeUntil(NanoTime t) => NanoTime.Max(t - Now, default);

    private static long BootTimeNanos()
    {
        ClockGetTime(ClockBootTime, out Timespec ts);
        return ts.Seconds * Frequency + ts.Nanoseconds;
    }

    private static long StopwatchNanos()
    {
        long ticks = Stopwatch.GetTimestamp();
        return (long)((Int128)ticks * Frequency / Stopwatch.Frequency);
    }

    private static bool ProbeBootTime()
    {
        try
        {
            return ClockGetTime(ClockBootTime, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    [SuppressGCTransition]
    private static extern int ClockGetTime(int clockId, out Timespec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
