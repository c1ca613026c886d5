using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Combat;

/// <summary>
/// The other characters as an honest client shows them, from the messages it received: each played back behind its
/// newest sample by the interpolation delay and the samples' average age, between the two samples around that
/// moment, on along the last velocity when they run out.
/// </summary>
internal sealed class ClientView(long frameBaseTick)
{
    private const int Samples = 20;
    private const int Ages = 50;

    private readonly Dictionary<byte, int> m_players = [];
    private readonly Dictionary<int, Character> m_alive = [];
    private readonly Dictionary<int, SpawnCharacter> m_spawns = [];
    private readonly HashSet<int> m_rearmed = [];

    /// <summary>The characters alive now, and the team each player was given.</summary>
    public IReadOnlyDictionary<int, int> Teams => m_teams;

    private readonly Dictionary<int, int> m_teams = [];

    /// <summary>A message the client received at <paramref name="at"/> on its synced clock.</summary>
    public void Received(object message, NanoTime at)
    {
        switch (message)
        {
            case TeamAssignment team:
                m_teams[team.PlayerID] = team.TeamID;
                break;
            case SpawnCharacter spawn:
                m_players[spawn.CharacterID] = spawn.PlayerID;
                m_alive[spawn.PlayerID] = new Character(spawn.Position.ToEngine());
                m_spawns[spawn.PlayerID] = spawn;
                break;
            case CollectWeapon collect:
                m_rearmed.Add(collect.PlayerID);
                break;
            case DespawnCharacter gone:
                m_alive.Remove(gone.ID);
                break;
            case PhysUpdate update:
                Moved(update, at);
                break;
            case PhysUpdateBundle bundle:
                foreach (PhysUpdate update in bundle.Updates)
                    Moved(update, at);
                break;
        }
    }

    public bool IsAlive(int player) => m_alive.ContainsKey(player);

    /// <summary>The server gave the player a weapon back since the last call.</summary>
    public bool Rearmed(int player) => m_rearmed.Remove(player);

    /// <summary>How the player's living character came in; none while it is dead.</summary>
    public SpawnCharacter? SpawnOf(int player) => m_alive.ContainsKey(player) ? m_spawns[player] : null;

    /// <summary>Where each living character is shown at <paramref name="now"/>.</summary>
    public IEnumerable<(int Player, Vector3 Feet)> Shown(NanoTime now) =>
        m_alive.Select(entry => (entry.Key, entry.Value.At(now, frameBaseTick)));

    private void Moved(PhysUpdate update, NanoTime at)
    {
        if (m_players.TryGetValue(update.ID, out int player) && m_alive.TryGetValue(player, out Character? character))
            character.Add(update, at, frameBaseTick);
    }

    private sealed class Character(Vector3 spawned)
    {
        private readonly List<(uint Stamp, Vector3 Feet)> m_samples = [];
        private readonly Queue<long> m_ages = new();

        public void Add(PhysUpdate update, NanoTime at, long frameBaseTick)
        {
            if (m_samples.Count > 0 && m_samples[^1].Stamp >= update.Timestamp)
                return;
            m_samples.Add((update.Timestamp, update.Position()));
            if (m_samples.Count > Samples)
                m_samples.RemoveAt(0);
            m_ages.Enqueue(at.Ticks - (frameBaseTick + update.Timestamp * 1000L));
            if (m_ages.Count > Ages)
                m_ages.Dequeue();
        }

        public Vector3 At(NanoTime now, long frameBaseTick)
        {
            if (m_samples.Count == 0)
                return spawned;
            if (m_samples.Count == 1)
                return m_samples[0].Feet;
            double age = m_ages.Average();
            double t = (now.Ticks - age - NanoTime.Seconds(RemoteView.DelaySeconds).Ticks - frameBaseTick) / 1000.0;
            for (int j = m_samples.Count - 1; j >= 0; j--)
            {
                if (m_samples[j].Stamp >= t)
                    continue;
                (uint Stamp, Vector3 Feet) before = j == m_samples.Count - 1 ? m_samples[j - 1] : m_samples[j];
                (uint Stamp, Vector3 Feet) after = j == m_samples.Count - 1 ? m_samples[j] : m_samples[j + 1];
                double span = after.Stamp - (double)before.Stamp;
                double f = (t - before.Stamp) / span;
                // Past the newest sample the character runs on for at most two seconds.
                f = Math.Min(f, 1 + PlayerExtrapolationSeconds * 1e6 / span);
                return before.Feet + (after.Feet - before.Feet) * (float)(j == m_samples.Count - 1 ? f : Math.Min(f, 1));
            }

            return m_samples[0].Feet;
        }

        private const double PlayerExtrapolationSeconds = 2;
    }
}
