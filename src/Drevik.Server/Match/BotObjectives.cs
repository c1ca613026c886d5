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
            (int, Vector3)[] bots = [.. roster.Players.Values.Where(p => p is { Alive: true, Body: not null } && p.Team == team)
                .Select(p => (p.UserID, p.Position))];
            if (bots.Length == 0 || arena.FlagCapturePoints.FirstOrDefault(point => point.Team == team) is not { } capture)
            {
                continue;
            }

            bool TeamMate(int id) => roster.Players.TryGetValue(id, out MatchPlayer? other) && other.Team == team;
            foreach ((int id, BotObjective objective) in CtfPlanner.Assign(bots, FlagOf(team), FlagOf(enemy), capture.Position,
                TeamMate, previous))
            {
                m_objectives[id] = objective;
            }
        }
    }

    /// <summary>A flag as the bots see it: a carried one is where its carrier is.</summary>
    private BotFlag FlagOf(int team)
    {
        TeamFlag flag = flags.Flags[team];
        Vector3 at = flag.Carrier is { } carrier && roster.Players.TryGetValue(carrier, out MatchPlayer? holder) ? holder.Position : flag.Position;
        return new BotFlag(flag.Home, at, flag.IsHome, flag.Carrier);
    }
}
