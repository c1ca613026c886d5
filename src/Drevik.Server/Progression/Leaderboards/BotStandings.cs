using Drevik.Protocol.Match;
using Drevik.Protocol.Progression;
using Drevik.Server.Bots;
using Drevik.Server.Match;
using ProtocolType = Drevik.Protocol.Progression.LeaderboardType;

namespace Drevik.Server.Progression.Leaderboards;

/// <summary>
/// The roster's bots on the season-independent boards, as players are: their rating, and the kills and wins of
/// every match they play, so the boards have company before many players do.
/// </summary>
public sealed class BotStandings(LeaderboardService boards, BotRoster roster)
{
    /// <summary>Each bot's rating, name and looks on the rating board, as made on this start.</summary>
    public void Seed() =>
        boards.Store.Submit([.. roster.All.Select(bot =>
            (new LeaderboardScore(bot.ID, bot.Name, ProtocolType.Rating, null, bot.Rating.Milli), (IReadOnlyList<LoadoutEntry>?)bot.Loadout))]);

    /// <summary>
    /// Adds the kills, and a win for those on the winning side, of the roster's bots in a finished match: one
    /// write, since it happens on the instances' thread.
    /// </summary>
    public void Record(MatchOutcome outcome)
    {
        var points = new List<LeaderboardScore>();
        foreach (PlayerResultEntry result in outcome.Result.PlayerResults)
        {
            if (roster.Find(result.PlayerID) is not { } bot)
            {
                continue;
            }

            if (result.Kills > 0)
            {
                points.Add(new LeaderboardScore(bot.ID, bot.Name, ProtocolType.Kills, null, result.Kills));
            }

            if (outcome.WinningTeam != Gameplay.Teams.Neutral && outcome.Teams.GetValueOrDefault(bot.ID) == outcome.WinningTeam)
            {
                points.Add(new LeaderboardScore(bot.ID, bot.Name, ProtocolType.Wins, null, 1));
            }
        }

        if (points.Count > 0)
        {
            boards.Store.Add(points);
        }
    }
}
