using System.Diagnostics;

namespace Drevik.Engine.Timing;

/// <summary>Wall time from the monotonic stopwatch.</summary>
public sealed class RealClock : IGameClock
{
    private readonly long m_start = Stopwatch.GetTimestamp();

    public TimeSpan Elapsed => Stopwatch.GetElapsedTime(m_start);
}
