/*
 * Keeps the score of a match and turns it into the final result. Scored books a death on the
 * players and, through Count, on their teams, then broadcasts the new figures. Finish switches to
 * the End phase, sends the totals to everyone and hands the context a MatchOutcome with experience
 * for the human players. Leader reads the same m_teamScores, so they also decide overtime and the
 * winner.
 */
using Drevik.Net;
using Drevik.Protocol.Match;

namespace Drevik.Server.Match;

public sealed partial class MatchInstance
{
    /// <summary>Points a player gets for a kill.</summary>
    public const long PointsPerKill = 10;

    /// <summary>
    /// A team without an entry reads as zeros through GetValueOrDefault; TeamNeutral gets none,
    /// because Count skips it.
    /// </summary>
    private readonly Dictionary<int, (long Score, long Kills, long Deaths)> m_teamScores = [];

    /// <summary>The outcome once the match has ended.</summary>
    public MatchOutcome? Outcome { get; private set; }

    public long TeamScore(int team) => m_teamScores.GetValueOrDefault(team).Score;

    /// <summary>
    /// Without a killer just the death counts. When red kills blue outside capture-the-flag, the
    /// killer gains 10 points and one kill, red gains 1 point and one kill, and blue one death.
    /// </summary>
    private void Scored(MatchPlayer victim, MatchPlayer? killer)
    {
        victim.Deaths++;
        Count(victim.Team, score: 0, kills: 0, deaths: 1);
        if (killer is not null)
        {
            killer.Kills++;
            killer.Score += PointsPerKill;
            // A team kill (only possible through a fall after friendly contact) scores nothing for the side;
            // in capture-the-flag only captures score for it.
            if (killer.Team != victim.Team)
            {
                Count(killer.Team, score: IsCaptureTheFlag ? 0 : 1, kills: 1, deaths: 0);
            }

            Broadcast(PlayerScoreOf(killer));
            Broadcast(TeamScoreOf(killer.Team));
        }

        Broadcast(PlayerScoreOf(victim));
        Broadcast(TeamScoreOf(victim.Team));
    }

    private void Count(int team, long score, long kills, long deaths)
    {
        if (team == TeamNeutral)
        {
            return;
        }

        (long Score, long Kills, long Deaths) current = m_teamScores.GetValueOrDefault(team);
        // The tuple read above is a value copy, so the sums must be stored back.
        m_teamScores[team] = (current.Score + score, current.Kills + kills, current.Deaths + deaths);
    }

    private TeamScore TeamScoreOf(int team)
    {
        (long score, long kills, long deaths) = m_teamScores.GetValueOrDefault(team);
        return new TeamScore { TeamID = team, Score = score, Kills = kills, Deaths = deaths };
    }

    private static PlayerScore PlayerScoreOf(MatchPlayer player) =>
        new() { PlayerID = player.UserID, Score = player.Score, Kills = player.Kills, Deaths = player.Deaths };

    /// <summary>The end: phase End, the results to everyone, the outcome to whoever keeps experience.</summary>
    private void Finish(NanoTime now)
    {
        SetPhase(MatchPhase.End, now + MatchContext.ResultsShown);
        var result = new MatchResult();
        foreach (int team in new[] { TeamBlue, TeamRed })
        {
            (long score, long kills, long deaths) = m_teamScores.GetValueOrDefault(team);
            result.TeamResults.Add(new TeamResultEntry { TeamID = team, TotalScore = score, TotalKills = kills, TotalDeaths = deaths });
        }

        foreach (MatchPlayer player in m_players.Values)
        {
            result.PlayerResults.Add(new PlayerResultEntry
            {
                PlayerID = player.UserID,
                Score = player.Score,
                Kills = player.Kills,
                Deaths = player.Deaths,
            });
        }

        Broadcast(result);
        int winner = Leader();
        // Humans who left are still in m_players and get their experience; bots get none. Three
        // kills on the winning side give 100 + 3 * 20 + 100 = 260.
        Outcome = new MatchOutcome(ID, result, winner, result.PlayerResults
            .Where(entry => m_players[entry.PlayerID].Member is { IsBot: false })
            .ToDictionary(entry => entry.PlayerID, entry => MatchOutcome.ExperienceOf(entry, m_players[entry.PlayerID].Team, winner)));
        m_context.Finished(Outcome);
    }
}
