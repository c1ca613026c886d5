namespace Drevik.Engine.Coroutines;

/// <summary>Waits a span of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : TimedWait(seconds)
{
    private protected override double Now(GameHost host) => host.Time.RealTime;
}
