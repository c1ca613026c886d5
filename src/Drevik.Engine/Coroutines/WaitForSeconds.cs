namespace Drevik.Engine.Coroutines;

/// <summary>Waits a span of game time: scaled, and stopped while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private double m_until = double.NaN;

    public float Seconds { get; } = seconds;

    protected internal override bool KeepWaiting(GameHost host)
    {
        if (double.IsNaN(m_until))
            m_until = host.Time.Time + Seconds;
        return host.Time.Time < m_until;
    }
}
