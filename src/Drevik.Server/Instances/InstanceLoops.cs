using Drevik.Net;

namespace Drevik.Server.Instances;

/// <summary>The small pool of loop threads the matches run on, one instance on one loop for its life.</summary>
public sealed class InstanceLoops : IDisposable
{
    private readonly InstanceLoop[] m_loops;

    public InstanceLoops(int count, IClock clock, ILogger logger)
    {
        m_loops = [.. Enumerable.Range(1, Math.Max(0, count)).Select(number => new InstanceLoop(number, clock, logger))];
    }

    /// <summary>
    /// Loops for this machine: half its cores, the other half left to the receive threads, the session loop, the
    /// director and the key checks.
    /// </summary>
    public static int ForThisMachine => Math.Clamp(Environment.ProcessorCount / 2, 1, 16);

    public int Count => m_loops.Length;

    /// <summary>The loop whose thread this is, if any.</summary>
    internal InstanceLoop? Current => Array.Find(m_loops, loop => loop.IsCurrent);

    public void Dispose()
    {
        foreach (InstanceLoop loop in m_loops)
        {
            loop.Dispose();
        }
    }

    /// <summary>Where a new instance goes: the loop running the fewest. The director's thread only.</summary>
    internal InstanceLoop LeastLoaded()
    {
        InstanceLoop least = m_loops[0];
        foreach (InstanceLoop loop in m_loops)
        {
            if (loop.Load < least.Load)
            {
                least = loop;
            }
        }

        return least;
    }
}
