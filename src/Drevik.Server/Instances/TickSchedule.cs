using Drevik.Net;

namespace Drevik.Server.Instances;

/// <summary>When the ticks of a loop are due, at <see cref="InstanceService.TickPeriod"/> by the clock.</summary>
internal sealed class TickSchedule(IClock clock)
{
    /// <summary>Ticks missed beyond this many (a stalled machine) are skipped rather than run in a burst.</summary>
    private const int MaxCatchUp = 5;

    private NanoTime m_next = clock.Now;

    /// <summary>How many ticks to run now; those missed beyond the catch-up are dropped.</summary>
    public int Due()
    {
        NanoTime now = clock.Now;
        if (now - m_next > NanoTime.FromTicks(InstanceService.TickPeriod.Ticks * MaxCatchUp))
        {
            m_next = now;
        }

        int due = 0;
        while (m_next <= now)
        {
            due++;
            m_next += InstanceService.TickPeriod;
        }

        return due;
    }
}
