namespace Drevik.Engine.Coroutines;

/// <summary>Waits a span of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    // Frame times are sums of binary fractions: ten frames of 0.1 s must count as one second.
    private const double TimeEpsilon = 1e-6;

    private double m_until = double.NaN;

    public float Seconds { get; } = seconds;

    protected internal override bool KeepWaiting(GameHost host)
    {
        if (double.IsNaN(m_until))
            m_until = host.Time.RealTime + Seconds;
        return host.Time.RealTime < m_until - TimeEpsilon;
    }
}
