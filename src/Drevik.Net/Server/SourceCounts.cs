using System.Net;

namespace Drevik.Net.Server;

/// <summary>How many of something each address holds; an address holding none is not kept. Not thread-safe.</summary>
internal sealed class SourceCounts
{
    private readonly Dictionary<IPAddress, int> m_counts = [];

    public int this[IPAddress source] => m_counts.GetValueOrDefault(source);

    /// <summary>The most any address holds, zero when none holds any.</summary>
    /// <remarks>A plain loop: the guest slots ask it for every handshake while they are full.</remarks>
    public int Most()
    {
        int most = 0;
        foreach (int count in m_counts.Values)
        {
            most = Math.Max(most, count);
        }

        return most;
    }

    public void Add(IPAddress source) => m_counts[source] = this[source] + 1;

    /// <summary>Counts one fewer for <paramref name="source"/>, which must hold at least one.</summary>
    public void Remove(IPAddress source)
    {
        if (m_counts[source] is 1)
        {
            m_counts.Remove(source);
        }
        else
        {
            m_counts[source]--;
        }
    }
}
