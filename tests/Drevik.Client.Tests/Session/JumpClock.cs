using Drevik.Net;

namespace Drevik.Client.Tests.Session;

/// <summary>The system clock, plus whatever the test has jumped it forward by: a time-out without the wait.</summary>
public sealed class JumpClock : IClock
{
    private long m_offset;

    public NanoTime Now => SystemClock.Instance.Now + new NanoTime(Interlocked.Read(ref m_offset));

    public void Jump(NanoTime by) => Interlocked.Add(ref m_offset, by.Ticks);
}
