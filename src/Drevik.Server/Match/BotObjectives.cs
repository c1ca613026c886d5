using Drevik.Data.Arenas;
using Drevik.Gameplay;
using Drevik.Server.Bots;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Match;

/// <summary>
/// Every bot's part in capture-the-flag, shared out afresh each step side by side while the match scores; a flag
/// is seen where it is, a carried one on its carrier.
/// </summary>
public sealed class BotObjectives(Arena arena, MatchRoster roster, FlagRules flags, MatchPhases phases)
{
    private static readonly (int Team, int Enemy)[] s_sides =
        [(Teams.Blue, Teams.Red), (Teams.Red, Teams.Blue)];

    private Dictionary<int, BotObjective> m_objectives = [];

    // Last step's parts; the two tables swap each step rather than a new one being made.
    private Dictionary<int, BotObjective> m_previous = [];

    // Room for the planning of each side, kept from step to step.
    private readonly List<(int ID, Vector3 Position)> m_bots = [];
    private readonly List<(int ID, Vector3 Position)> m_free = [];

    public BotObjective? Of(int userID) => m_objectives.TryGetValue(userID, out BotObjective objective) ? objective : null;

    /// <summary>The parts for this step, each bot keeping the one it had while that is still wanted.</summary>
    public void Plan()
    {
        (m_previous, m_objectives) = (m_objectives, m_previous);
        m_objectives.Clear();
        Dictionary<int, BotObjective> previous = m_previous;
        if (!flags.ArePlayed || !phases.Scoring)
        {
            return;
        }

        foreach ((int team, int enemy) in s_sides)
        {
            m_bots.Clear();
            foreach (MatchPlayer player in roster.Everyone)
            {
                if (player is { Alive: true, Body: not null } && player.Team == team)
                {
                    m_bots.Add((player.UserID, player.Position));
                }
            }

            if (m_bots.Count == 0 || CapturePointOf(team) is not { } capture)
            {
                continue;
            }

            BotFlag theirs = FlagOf(enemy);
            bool mateCarries = theirs.Carrier is { } holder && roster.Players.TryGetValue(holder, out MatchPlayer? mate) && mate.Team == team;
            CtfPlanner.Assign(m_bots, FlagOf(team), theirs, capture.Position, mateCarries, previous, m_objectives, m_free);
        }
    }

    private FlagCapturePoint? CapturePointOf(int team)
    {
        for (int i = 0; i < arena.FlagCapturePoints.Count; i++)
        {
            if (arena.FlagCapturePoints[i].Team == team)
            {
                return arena.FlagCapturePoints[i];
            }
        }

        return null;
    }

    /// <summary>A flag as the bots see it: a carried one is where its carrier is.</summary>
    private BotFlag FlagOf(int team)
    {
        TeamFlag flag = flags.Flags[team];
        Vector3 at = flag.Carrier is { } carrier && roster.Players.TryGetValue(carrier, out MatchPlayer? holder) ? holder.Position : flag.Position;
        return new BotFlag(flag.Home, at, flag.IsHome, flag.Carrier);
    }
}
