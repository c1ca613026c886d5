using Drevik.Gameplay;
using Drevik.Protocol.Match;
using Drevik.Server.Progression;
using Drevik.Server.Progression.Rules;

namespace Drevik.Server.Match;

/// <summary>
/// The scores of a match: each player's points, kills and deaths and each side's, the side ahead, and the results at
/// the end. A kill of an enemy scores for the killer's side, except in capture-the-flag, where only captures do.
/// </summary>
public sealed class Scoreboard(IMatchAudience audience, bool capturesOnly, TeamMatchRatings? ratings = null)
{
    /// <summary>Points a player gets for a kill.</summary>
    public const long PointsPerKill = 10;
    public const long PointsPerCapture = 50;
    public const long PointsPerReturn = 10;

    private static readonly int[] s_sides = [Teams.Blue, Teams.Red];

    private readonly Dictionary<int, (long Score, long Kills, long Deaths, long Captures)> m_teams = [];

    public long TeamScore(int team) => m_teams.GetValueOrDefault(team).Score;

    /// <summary>The team ahead on score, or neutral when level.</summary>
    public int Leader
    {
        get
        {
            long blue = TeamScore(Teams.Blue);
            long red = TeamScore(Teams.Red);
            return blue > red ? Teams.Blue : red > blue ? Teams.Red : Teams.Neutral;
        }
    }

    /// <summary>The best side's score and the most flags a side has brought home, for the rules' limits.</summary>
    public (long Score, long Captures) Best =>
        (s_sides.Max(TeamScore), s_sides.Max(team => m_teams.GetValueOrDefault(team).Captures));

    /// <summary>A death, by <paramref name="killer"/>'s hand or by the player's own.</summary>
    public void Killed(MatchPlayer victim, MatchPlayer? killer)
    {
        victim.Deaths++;
        Count(victim.Team, score: 0, kills: 0, deaths: 1, captures: 0);
        if (killer is not null)
        {
            killer.Kills++;
            killer.Score += PointsPerKill;
            // A team kill (only possible through a fall after friendly contact) scores nothing for the side.
            if (killer.Team != victim.Team)
            {
                Count(killer.Team, score: capturesOnly ? 0 : 1, kills: 1, deaths: 0, captures: 0);
            }

            audience.Broadcast(PlayerScoreOf(killer));
            audience.Broadcast(TeamScoreOf(killer.Team));
        }

        audience.Broadcast(PlayerScoreOf(victim));
        audience.Broadcast(TeamScoreOf(victim.Team));
    }

    /// <summary>An enemy flag brought home: points for the player, a point for the side, and the news.</summary>
    public void Captured(MatchPlayer player)
    {
        player.Score += PointsPerCapture;
        player.Captures++;
        Count(player.Team, score: 1, kills: 0, deaths: 0, captures: 1);
        audience.Broadcast(new PlayerScored { Player = player.UserID });
        audience.Broadcast(PlayerScoreOf(player));
        audience.Broadcast(TeamScoreOf(player.Team));
    }

    /// <summary>The own flag brought back from the field.</summary>
    public void Returned(MatchPlayer player)
    {
        player.Score += PointsPerReturn;
        audience.Broadcast(PlayerScoreOf(player));
    }

    /// <summary>The player's own scores back to nothing, unannounced: a new round tells everyone anew.</summary>
    public static void Clear(MatchPlayer player)
    {
        (player.Score, player.Kills, player.Deaths, player.Captures) = (0, 0, 0, 0);
        (player.DamageDealt, player.DamageTaken, player.MoveDistance, player.ReelingDistance) = (0, 0, 0, 0);
    }

    /// <summary>The sides' scores back to nothing, announced.</summary>
    public void ClearSides()
    {
        m_teams.Clear();
        foreach (int team in s_sides)
        {
            audience.Broadcast(TeamScoreOf(team));
        }
    }

    public TeamScore TeamScoreOf(int team)
    {
        (long score, long kills, long deaths, _) = m_teams.GetValueOrDefault(team);
        return new TeamScore { TeamID = team, Score = score, Kills = kills, Deaths = deaths };
    }

    public static PlayerScore PlayerScoreOf(MatchPlayer player) =>
        new() { PlayerID = player.UserID, Score = player.Score, Kills = player.Kills, Deaths = player.Deaths };

    /// <summary>
    /// The results of <paramref name="players"/>, the winner, the experience each human earned, and each side's
    /// players rated anew, the change in the results in whole points.
    /// </summary>
    public MatchOutcome Outcome(string instanceID, IEnumerable<MatchPlayer> players)
    {
        MatchPlayer[] all = [.. players];
        int winner = Leader;
        Dictionary<int, Glicko2Rating> rated = ratings?.Rate(
            [.. all.Select(player => new RatedPlayer(player.UserID, player.Team, player.Member.Rating))], winner) ?? [];
        var result = new MatchResult();
        foreach (int team in s_sides)
        {
            (long score, long kills, long deaths, long captures) = m_teams.GetValueOrDefault(team);
            result.TeamResults.Add(new TeamResultEntry
            {
                TeamID = team, TotalScore = score, TotalKills = kills, TotalDeaths = deaths, TotalCaptures = captures,
            });
        }

        var experience = new Dictionary<int, long>();
        var records = new Dictionary<int, MatchRecord>();
        foreach (MatchPlayer player in all)
        {
            long oldRating = (long)Math.Round(player.Member.Rating.Rating);
            var entry = new PlayerResultEntry
            {
                PlayerID = player.UserID, Score = player.Score, Kills = player.Kills, Deaths = player.Deaths, Captures = player.Captures,
                OldRating = oldRating,
                RatingChange = rated.TryGetValue(player.UserID, out Glicko2Rating after) ? (long)Math.Round(after.Rating) - oldRating : 0,
            };
            result.PlayerResults.Add(entry);
            if (!player.Member.IsBot)
            {
                experience[player.UserID] = MatchOutcome.ExperienceOf(entry, player.Team, winner);
                records[player.UserID] = RecordOf(player, experience[player.UserID], winner, rated.TryGetValue(player.UserID, out after) ? after : null);
            }
        }

        return new MatchOutcome(instanceID, result, winner, experience)
        {
            Teams = all.ToDictionary(player => player.UserID, player => player.Team),
            Ratings = rated,
            Records = records,
        };
    }

    private static MatchRecord RecordOf(MatchPlayer player, long experience, int winner, Glicko2Rating? rating) => new()
    {
        Kills = player.Kills,
        Deaths = player.Deaths,
        Score = player.Score,
        FlagsCaptured = player.Captures,
        DamageDealt = (long)MathF.Round(player.DamageDealt),
        DamageTaken = (long)MathF.Round(player.DamageTaken),
        MoveDistance = (long)MathF.Round(player.MoveDistance),
        ReelingDistance = (long)MathF.Round(player.ReelingDistance),
        Verdict = player.Team == Teams.Neutral ? MatchVerdict.None
            : winner == Teams.Neutral ? MatchVerdict.Tie
            : winner == player.Team ? MatchVerdict.Win : MatchVerdict.Loss,
        Experience = experience,
        Rating = rating,
    };

    private void Count(int team, long score, long kills, long deaths, long captures)
    {
        if (team == Teams.Neutral)
        {
            return;
        }

        (long Score, long Kills, long Deaths, long Captures) current = m_teams.GetValueOrDefault(team);
        m_teams[team] = (current.Score + score, current.Kills + kills, current.Deaths + deaths, current.Captures + captures);
    }
}
