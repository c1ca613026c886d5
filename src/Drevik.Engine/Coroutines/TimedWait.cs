namespace Drevik.Engine.Coroutines;

/// <summary>Waits a span of seconds on one of the host's clocks, measured from the frame it was first asked.</summary>
public abstract class TimedWait(float seconds) : YieldInstruction
{
    // Frame times are sums of binary fractions: ten frames of 0.1 s must count as one second.
    private const double TimeEpsilon = 1e-6;

    private double m_until = double.NaN;

    public float Seconds { get; } = seconds;

    protected internal sealed override bool KeepWaiting(GameHost host)
    {
        if (double.IsNaN(m_until))
            m_until = Now(host) + Seconds;
        return Now(host) < m_until - TimeEpsilon;
    }

    /// <summary>The clock this wait runs on.</summary>
    private protected abstract double Now(GameHost host);
}
