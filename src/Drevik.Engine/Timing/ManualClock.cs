namespace Drevik.Engine.Timing;

/// <summary>A clock that only moves when told to: tests, replays and hosts that step themselves.</summary>
public sealed class ManualClock : IGameClock
{
    public TimeSpan Elapsed { get; private set; }

    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(by), by, "A clock cannot run backwards.");
        Elapsed += by;
    }

    public void AdvanceSeconds(double seconds) => Advance(TimeSpan.FromSeconds(seconds));
}
