using Drevik.Gameplay;
using Drevik.Server.Instances;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Match;

/// <summary>
/// Who plays in a match: its players with their sides and characters, those found for it who are yet to come, and
/// those who come only to watch.
/// </summary>
public sealed class MatchRoster(bool freeForAll, bool keepsPoses = true)
{
    private readonly Dictionary<int, MatchPlayer> m_players = [];
    private readonly Dictionary<int, int> m_expected = [];
    private readonly HashSet<int> m_spectators = [];
    private byte m_nextCharacterID = 1;

    /// <summary>Everyone against everyone: no sides.</summary>
    public bool IsFreeForAll { get; } = freeForAll;

    public IReadOnlyDictionary<int, MatchPlayer> Players => m_players;

    /// <summary>The players, to walk through with no enumerator boxed: the bots' step does so several times a tick.</summary>
    public Dictionary<int, MatchPlayer>.ValueCollection Everyone => m_players.Values;

    /// <summary>Everyone found for the match has come and is in.</summary>
    public bool AllArrived => m_expected.Keys.All(id => m_players.TryGetValue(id, out MatchPlayer? player) && player.Present);

    /// <summary>A player found for the match, on <paramref name="team"/>.</summary>
    public void Expect(int userID, int team) => m_expected[userID] = team;

    /// <summary>A member who comes to watch: no team, no character.</summary>
    public void ExpectSpectator(int userID) => m_spectators.Add(userID);

    /// <summary>
    /// A member coming in: its player as it was when it left, or a new one on the side it was found for (else the
    /// smaller side); null for a spectator.
    /// </summary>
    public MatchPlayer? Admit(InstanceMember member)
    {
        bool spectator = m_spectators.Remove(member.UserID);
        if (!m_players.TryGetValue(member.UserID, out MatchPlayer? player) && !spectator)
        {
            int team = m_expected.Remove(member.UserID, out int expected) ? expected : BalancedTeam();
            player = new MatchPlayer(member, team, m_nextCharacterID++) { KeepsPoses = keepsPoses };
            m_players.Add(member.UserID, player);
        }

        if (player is not null)
        {
            player.Member = member;
            player.Present = true;
        }

        return player;
    }

    /// <summary>The humans in the match or found for it and still on their way.</summary>
    /// <remarks>Bots are admitted the moment they are expected, so whoever is still expected is human.</remarks>
    public IEnumerable<int> Humans =>
        m_expected.Keys.Where(id => !m_players.ContainsKey(id)).Concat(m_players.Values.Where(p => !p.Member.IsBot).Select(p => p.UserID));

    public void Remove(MatchPlayer player) => m_players.Remove(player.UserID);

    /// <summary>Whether <paramref name="other"/> is someone <paramref name="player"/> fights.</summary>
    public bool AreEnemies(MatchPlayer player, MatchPlayer other) => other != player && (IsFreeForAll || other.Team != player.Team);

    /// <summary>Where the living enemies of <paramref name="player"/> stand.</summary>
    public IEnumerable<Vector3> EnemiesOf(MatchPlayer player) =>
        m_players.Values.Where(other => other.Alive && AreEnemies(player, other)).Select(other => other.Position);

    /// <summary>The sides dealt out afresh, alternately blue and red in a random order; the players so dealt.</summary>
    public IReadOnlyList<MatchPlayer> Shuffle(Random random)
    {
        MatchPlayer[] shuffled = [.. m_players.Values.OrderBy(_ => random.Next())];
        for (int i = 0; i < shuffled.Length; i++)
        {
            shuffled[i].Team = i % 2 == 0 ? Teams.Blue : Teams.Red;
        }

        return shuffled;
    }

    private int BalancedTeam()
    {
        if (IsFreeForAll)
        {
            return Teams.Neutral;
        }

        int blue = m_players.Values.Count(p => p.Team == Teams.Blue) + m_expected.Values.Count(t => t == Teams.Blue);
        int red = m_players.Values.Count(p => p.Team == Teams.Red) + m_expected.Values.Count(t => t == Teams.Red);
        return blue <= red ? Teams.Blue : Teams.Red;
    }
}
