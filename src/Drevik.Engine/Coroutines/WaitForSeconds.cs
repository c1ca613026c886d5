namespace Drevik.Engine.Coroutines;

/// <summary>Waits a span of game time: scaled, and stopped while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : TimedWait(seconds)
{
    private protected override double Now(GameHost host) => host.Time.Time;
}
