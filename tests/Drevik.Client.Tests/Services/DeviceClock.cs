namespace Drevik.Client.Tests.Services;

/// <summary>
/// A device's two clocks by hand: the monotonic one only moves forward with time, the wall clock also jumps when
/// the player sets it.
/// </summary>
public sealed class DeviceClock : TimeProvider
{
    private long m_ticks;

    public DateTimeOffset Wall { get; set; } = new(2027, 1, 4, 9, 0, 0, TimeSpan.Zero);

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => m_ticks;

    public override DateTimeOffset GetUtcNow() => Wall;

    public void Advance(double seconds)
    {
        m_ticks += (long)(seconds * TimeSpan.TicksPerSecond);
        Wall += TimeSpan.FromSeconds(seconds);
    }
}
