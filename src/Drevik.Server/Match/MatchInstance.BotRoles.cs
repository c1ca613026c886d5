/*
 * Gives each bot its part in capture-the-flag, replanned on every pass of MoveBots. PlanObjectives
 * rebuilds the map from user id to objective, and ObjectiveOf then reads it. Each side is planned
 * apart, from its own living bots, both flags and its own capture point. While the match is not
 * scoring capture-the-flag the map stays empty, so ObjectiveOf answers null.
 */
using Drevik.Server.Bots;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Match;

public sealed partial class MatchInstance
{
    private Dictionary<int, BotObjective> m_objectives = [];

    /// <summary>Every bot's part in capture-the-flag for this step, shared out side by side.</summary>
    private void PlanObjectives()
    {
        // The last plan is set aside for the planner. A bot left out of this step, such as a dead
        // one, is also missing from the previous plan of the next.
        Dictionary<int, BotObjective> previous = m_objectives;
        m_objectives = [];
        if (!IsCaptureTheFlag || !Scoring)
        {
            return;
        }

        foreach ((int team, int enemy) in new[] { (TeamBlue, TeamRed), (TeamRed, TeamBlue) })
        {
            (int, Vector3)[] bots = [.. m_players.Values.Where(p => p is { Alive: true, Body: not null } && p.Team == team)
                .Select(p => (p.UserID, p.Position))];
            if (bots.Length == 0 || Arena.FlagCapturePoints.FirstOrDefault(point => point.Team == team) is not { } capture)
            {
                continue;
            }

            bool TeamMate(int id) => m_players.TryGetValue(id, out MatchPlayer? other) && other.Team == team;
            foreach ((int id, BotObjective objective) in CtfPlanner.Assign(bots, BotFlagOf(team), BotFlagOf(enemy), capture.Position,
                TeamMate, previous))
            {
                m_objectives[id] = objective;
            }
        }
    }

    private BotObjective? ObjectiveOf(MatchPlayer bot) => m_objectives.TryGetValue(bot.UserID, out BotObjective objective) ? objective : null;

    /// <summary>A flag as the bots see it: a carried one is where its carrier is.</summary>
    private BotFlag BotFlagOf(int team)
    {
        TeamFlag flag = m_flags[team];
        // A carrier that is no longer in m_players leaves the flag's own stored position.
        Vector3 at = flag.Carrier is { } carrier && m_players.TryGetValue(carrier, out MatchPlayer? holder) ? holder.Position : flag.Position;
        return new BotFlag(flag.Home, at, flag.IsHome, flag.Carrier);
    }
}
