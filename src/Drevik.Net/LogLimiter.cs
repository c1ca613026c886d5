namespace Drevik.Net;

/// <summary>
/// Lets at most a given number of lines through per second, so a flood of bad input from peers cannot flood the
/// log; what it held back is counted and reported in one line when the next second begins. Callers ask
/// <see cref="Allow"/> before they format a line, so a suppressed one costs nothing.
/// </summary>
public sealed class LogLimiter(ILogger? logger, IClock clock, int linesPerSecond = 20)
{
    private readonly object m_lock = new();
    private NanoTime m_windowStart = clock.Now;
    private int m_lines;
    private int m_suppressed;

    public ILogger? Logger => logger;

    /// <summary>True when the caller may log one more line now.</summary>
    public bool Allow()
    {
        if (logger is null)
        {
            return false;
        }

        int suppressed = 0;
        bool allowed;
        lock (m_lock)
        {
            NanoTime now = clock.Now;
            if ((now - m_windowStart).Ticks >= NanoClock.Frequency)
            {
                suppressed = m_suppressed;
                m_suppressed = 0;
                m_lines = 0;
                m_windowStart = now;
            }

            allowed = m_lines < linesPerSecond;
            if (allowed)
            {
                m_lines++;
            }
            else
            {
                m_suppressed++;
            }
        }

        if (suppressed > 0)
        {
            logger.Log($"{suppressed} more lines about what peers sent were not logged");
        }

        return allowed;
    }
}
