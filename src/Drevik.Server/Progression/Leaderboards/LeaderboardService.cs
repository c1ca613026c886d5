using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Net;
using Drevik.Protocol.Progression;
using Drevik.Server.Progression.Rules;
using ProtocolType = Drevik.Protocol.Progression.LeaderboardType;

namespace Drevik.Server.Progression.Leaderboards;

/// <summary>
/// Answers leaderboard requests with the sizes the leaderboard table gives each type and period, keeps the
/// rating board from ratings, and gives development points only while the server's Debug setting is on.
/// </summary>
public sealed class LeaderboardService(LeaderboardStore store, IReadOnlyList<LeaderboardRow> rows, bool debug, ILogger logger)
{
    // A table cell of any size must not make a reply of any size.
    private const int MaxEntries = 1000;

    public LeaderboardStore Store { get; } = store;

    /// <summary>The board <paramref name="request"/> asks for, as <paramref name="userID"/> sees it.</summary>
    public Leaderboard Answer(int userID, RequestLeaderboard request)
    {
        LeaderboardRow? row = rows.FirstOrDefault(r => (int)r.Type == (int)request.Type);
        bool season = request.EventID is not null;
        int top = row is null ? 0 : season ? row.EventTopEntries : row.TopEntries;
        int above = row is null ? 0 : season ? row.EventNearAboveEntries : row.NearAboveEntries;
        int below = row is null ? 0 : season ? row.EventNearBelowEntries : row.NearBelowEntries;
        return Store.Read(request.Type, request.EventID, userID, Bound(top), Bound(above), Bound(below));
    }

    /// <summary>A player's rating as the rating board ranks it.</summary>
    public void SubmitRating(int userID, string name, Glicko2Rating rating, IReadOnlyList<LoadoutEntry>? loadout = null) =>
        Store.Submit(userID, name, ProtocolType.Rating, null, rating.Milli, loadout);

    /// <summary>The development command's points, only on a server in debug mode; false when refused.</summary>
    public bool GivePoints(int userID, DebugGiveLeaderboardPoints give)
    {
        if (!debug)
        {
            logger.LogWarning($"Refused DebugGiveLeaderboardPoints from user {userID}: debug commands are off");
            return false;
        }

        long value = Store.Add(userID, "#" + UserTag.Encode(userID), give.Leaderboard, give.EventID, give.Points);
        logger.Log($"Debug: user {userID} now has {value} on leaderboard {give.Leaderboard} {give.EventID}");
        return true;
    }

    private static int Bound(int entries) => Math.Clamp(entries, 0, MaxEntries);
}
