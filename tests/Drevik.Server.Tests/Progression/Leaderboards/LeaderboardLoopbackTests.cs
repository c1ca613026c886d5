/*
 * Exercises leaderboard requests from end to end, from a logged-in client through the server and
 * back. LoggedIn starts a server and a client, collects incoming boards in a list and logs in; Ask
 * sends a request and runs the client until that list grows. The tests then look only at the board
 * received.
 */
using Drevik.Net;
using Drevik.Protocol.Progression;
using Drevik.Server.Bots;
using Drevik.Testing;

namespace Drevik.Server.Tests.Progression.Leaderboards;

/// <summary>A client over real loopback UDP asking the whole server for boards.</summary>
public sealed class LeaderboardLoopbackTests : IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly List<IDisposable> m_started = [];

    public void Dispose()
    {
        // Server and client stop before the folder with the client's login file is removed.
        m_started.ForEach(started => started.Dispose());
        m_folder.Dispose();
    }

    [Fact]
    public void RequestLeaderboard_ShowsTheBotsOnTheRatingBoardFromTheStart()
    {
        (ClientDriver client, List<Leaderboard> boards) = LoggedIn(debug: false);

        Leaderboard board = Ask(client, boards, LeaderboardType.Rating);

        // A lower bound, so entries other than the bots' may be on the board as well.
        Assert.True(board.TotalEntries >= BotRoster.Size);
        // The answer carries at most 100 top entries, while TotalEntries counts the whole board.
        Assert.Equal(Math.Min(100, board.TotalEntries), board.TopLeaderboard.Count);
        Assert.Contains(board.TopLeaderboard, entry => entry.UserID <= BotRoster.FirstID && entry.Name.Length > 0 && entry.Loadout.Count > 0);
        // Only ratings are compared, so entries with equal ratings may stand in either order.
        Assert.Equal(board.TopLeaderboard.Select(entry => entry.Rating).OrderDescending(), board.TopLeaderboard.Select(entry => entry.Rating));
    }

    /// <summary>Debug points reach the board only on a server in debug mode; then the player is on it, ranked.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DebugGiveLeaderboardPoints_CountsOnlyInDebug(bool debug)
    {
        (ClientDriver client, List<Leaderboard> boards) = LoggedIn(debug);

        // Sent before the board is asked for, so the answer must already include the points. Event
        // 9 has no other scores on this new server, hence 5 points and rank 1.
        client.Client.Send(new DebugGiveLeaderboardPoints { Leaderboard = LeaderboardType.Kills, EventID = 9, Points = 5 }, Channel.Type.Reliable);
        Leaderboard board = Ask(client, boards, LeaderboardType.Kills, eventID: 9);

        // Null when the player is not on the board, which is the outcome expected without debug
        // mode.
        LeaderboardEntry? own = board.NearLeaderboard.SingleOrDefault(entry => entry.UserID == client.Client.UserID);
        Assert.Equal(debug ? (5L, 1) : ((long, int)?)null, own is null ? null : (own.Rating, own.Rank));
    }

    private (ClientDriver, List<Leaderboard>) LoggedIn(bool debug)
    {
        var server = new LocalServer(debug: debug);
        // Registered as soon as it exists, so it is still disposed if the client or the login
        // fails.
        m_started.Add(server);
        var client = new ClientDriver();
        m_started.Add(client);
        var boards = new List<Leaderboard>();
        client.Client.Listen<Leaderboard>(boards.Add);
        client.LogIn(server, m_folder.File($"{debug}.pb"));
        return (client, boards);
    }

    private static Leaderboard Ask(ClientDriver client, List<Leaderboard> boards, LeaderboardType type, long? eventID = null)
    {
        // Counted before sending, so that a board left from an earlier request cannot pass for the
        // answer.
        int before = boards.Count;
        client.Client.Send(new RequestLeaderboard { Type = type, EventID = eventID }, Channel.Type.Reliable);
        client.RunUntil(() => boards.Count > before);
        Leaderboard board = boards[^1];
        // The answer repeats the type and event asked for, which ties it to this request.
        Assert.Equal((type, eventID), (board.Type, board.EventID));
        return board;
    }
}
