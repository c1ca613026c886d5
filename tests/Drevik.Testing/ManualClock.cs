using Drevik.Net;

namespace Drevik.Testing;

/// <summary>A clock that moves only when the test moves it.</summary>
public sealed class ManualClock(long startTicks = 1_000_000_000_000) : IClock
{
    private long m_ticks = startTicks;

    public NanoTime Now => new(Interlocked.Read(ref m_ticks));

    public void Advance(NanoTime duration) => Interlocked.Add(ref m_ticks, duration.Ticks);

    public void AdvanceSeconds(double seconds) => Advance(NanoTime.Seconds(seconds));
}
