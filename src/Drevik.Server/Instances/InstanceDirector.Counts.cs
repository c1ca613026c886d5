using Drevik.Protocol.Proto;

namespace Drevik.Server.Instances;

public sealed partial class InstanceDirector
{
    private readonly Dictionary<string, int> m_sentCounts = [];

    // This tick's counts, kept from tick to tick.
    private readonly Dictionary<string, int> m_counts = [];

    /// <summary>Players in the instances of each row, by the row's IDText.</summary>
    public Dictionary<string, int> CountPlayers() => CountPlayers([]);

    private Dictionary<string, int> CountPlayers(Dictionary<string, int> counts)
    {
        counts.Clear();
        foreach (string id in m_rows.Keys)
        {
            counts[id] = 0;
        }

        foreach (Instance instance in m_instances.Values)
        {
            counts[instance.Row.IDText!] += instance.Members.Count;
        }

        return counts;
    }

    /// <summary>Tells the lobby of every count that changed since the last time.</summary>
    private void SendCounts()
    {
        foreach ((string id, int count) in CountPlayers(m_counts))
        {
            if (m_sentCounts.GetValueOrDefault(id, -1) != count)
            {
                m_sentCounts[id] = count;
                Lobby.Broadcast(new InstanceInfo { ID = id, PlayerCount = count });
            }
        }
    }

    /// <summary>A member entering the lobby learns every count at once.</summary>
    private void SendAllCounts(InstanceMember member)
    {
        foreach ((string id, int count) in CountPlayers())
        {
            member.Send(new InstanceInfo { ID = id, PlayerCount = count });
        }
    }
}
