/*
 * Covers the leaderboard dialog from the static helpers that format scores and pick rows up to the
 * dialog itself. When a tab is shown, the dialog sends a request, and the answer is delivered by
 * hand through the progression host. Answers are matched by board type and event, so one for
 * another tab or event must not show up in the current rows. The status line is drawn from the
 * player's own entry, or from its absence.
 */
using Drevik.Client.UI;
using Drevik.Protocol.Progression;

namespace Drevik.Client.Tests.Progression;

public sealed class LeaderboardDialogTests : IDisposable
{
    private const int Own = ProgressionHost.OwnID;

    private readonly ProgressionHost m_game = new([], [LeaderboardDialog.Template]);

    public void Dispose() => m_game.Dispose();

    /// <summary>
    /// The name is derived from the user ID, so a row's owner can be read from the text shown.
    /// </summary>
    private static LeaderboardEntry Entry(int rank, int user, long score = 0, int percentile = 0) =>
        new() { Rank = rank, UserID = user, Name = "P" + user, Rating = score, Percentile = percentile };

    private static Leaderboard Board(LeaderboardType type, LeaderboardEntry[] top, LeaderboardEntry[] near, long? eventID = null) =>
        new() { Type = type, EventID = eventID, TopLeaderboard = [.. top], NearLeaderboard = [.. near], TotalEntries = 100 };

    /// <summary>
    /// Ratings are shown in whole thousands, rounded down: 2500 gives 2 and 999 gives 0. Other
    /// boards show the number itself, with group separators.
    /// </summary>
    [Theory]
    [InlineData(LeaderboardType.Rating, 2500L, "2 ▲")]
    [InlineData(LeaderboardType.Rating, 999L, "0 ▲")]
    [InlineData(LeaderboardType.Wins, 2500L, "2,500")]
    [InlineData(LeaderboardType.Kills, 7L, "7")]
    public void Score_OfARating_IsInWholeTrophies(LeaderboardType type, long value, string shown) =>
        Assert.Equal(shown, LeaderboardDialog.Score(type, value));

    /// <summary>Responses against the ranks listed, in order.</summary>
    public static TheoryData<string, Leaderboard, int[]> Responses => new()
    {
        { "in the top: the top only, by rank", Board(LeaderboardType.Rating, [Entry(2, 3), Entry(1, Own), Entry(3, 4)], [Entry(1, Own), Entry(2, 3)]), [1, 2, 3] },
        { "outside the top: the top, then around the player", Board(LeaderboardType.Wins, [Entry(1, 3), Entry(2, 4)], [Entry(41, Own), Entry(40, 9)]), [1, 2, 40, 41] },
        { "not ranked", Board(LeaderboardType.Kills, [Entry(1, 3)], []), [1] },
        { "a season board merges both, one row per player", Board(LeaderboardType.Wins, [Entry(1, 3), Entry(2, Own)], [Entry(2, Own), Entry(3, 5)], eventID: 12), [1, 2, 3] },
    };

    /// <summary>
    /// If the player is in the top list, the nearby entries are left out, except on an event's
    /// board, where both lists are merged without repeating a player. Rows come out by rank even
    /// when the answer is unsorted, as with 41 before 40.
    /// </summary>
    [Theory]
    [MemberData(nameof(Responses))]
    public void RowsOf_ListTheRightEntries(string response, Leaderboard board, int[] ranks) =>
        Assert.True(ranks.SequenceEqual(LeaderboardDialog.RowsOf(board, Own).Select(entry => entry.Rank)), response);

    [Fact]
    public void Tabs_AskOnce_AndShowAKeptAnswerAtOnce()
    {
        LeaderboardDialog dialog = LeaderboardDialog.Create();
        dialog.Show();
        m_game.Game.Frame();

        Assert.Equal(LeaderboardType.Rating, dialog.Showing);
        Assert.Equal("Loading…", dialog.Status);
        // The player stands at rank 2 in the top list, so the row is flagged as their own and the
        // status praises them.
        m_game.Deliver(Board(LeaderboardType.Rating, [Entry(1, 3, 3200), Entry(2, Own, 2500)], []));
        Assert.Equal([("#1", "P3", "3 ▲", false), ("#2", "P" + Own, "2 ▲", true)], dialog.Rows);
        Assert.Equal("You are among the best!", dialog.Status);

        m_game.Game.Click(dialog.Tabs[1]);
        Assert.Equal(LeaderboardType.Wins, dialog.Showing);
        Assert.Empty(dialog.Rows);
        // An answer for another tab is kept, not shown.
        m_game.Deliver(Board(LeaderboardType.Rating, [Entry(1, 3, 1000)], []));
        Assert.Empty(dialog.Rows);
        // Neither list holds the player, which is what makes the status say they are not ranked.
        m_game.Deliver(Board(LeaderboardType.Wins, [Entry(1, 3, 10)], []));
        Assert.Equal("You are not ranked yet. Play a match!", dialog.Status);

        // Going back shows the newer of the two rating answers at once, 1000 as 1 ▲, and the check
        // below finds no second request for that tab.
        m_game.Game.Click(dialog.Tabs[0]);
        Assert.Equal("1 ▲", dialog.Rows.Single().Score);
        Assert.Equal([LeaderboardType.Rating, LeaderboardType.Wins], m_game.SentOf<RequestLeaderboard>().Select(r => r.Type));
        Assert.All(m_game.SentOf<RequestLeaderboard>(), request => Assert.Null(request.EventID));
    }

    /// <summary>A player far down the top list sees their own row without scrolling; one near the top sees the top.</summary>
    [Theory]
    [InlineData(40, true)]
    [InlineData(2, false)]
    public void OwnRow_IsScrolledIntoView(int ownRank, bool scrolled)
    {
        LeaderboardDialog dialog = LeaderboardDialog.Create();
        dialog.Show();
        m_game.Game.Seconds(0.3);

        // Sixty rows, with the player at the given rank. The other user IDs start above 1000, so
        // none of them can equal the own ID and be taken for the player's row.
        m_game.Deliver(Board(LeaderboardType.Rating, [.. Enumerable.Range(1, 60).Select(rank => Entry(rank, rank == ownRank ? Own : 1000 + rank))], []));
        m_game.Game.Frames(2);

        // Rank 40 must move the list away from its start, while rank 2 must leave it there.
        Assert.Equal(scrolled, dialog.ScrolledTo > 0);
        Assert.Equal("You are among the best!", dialog.Status);
    }

    [Fact]
    public void SeasonBoards_AskForTheirEvent_AndTellThePercentile()
    {
        LeaderboardDialog dialog = LeaderboardDialog.CreateSeason(12);
        dialog.Show();
        m_game.Game.Frame();

        // A season dialog opens on wins, not on rating, and its request names the event.
        RequestLeaderboard request = Assert.Single(m_game.SentOf<RequestLeaderboard>());
        Assert.Equal((LeaderboardType.Wins, (long?)12), (request.Type, request.EventID));
        Assert.Equal(2, dialog.Tabs.Count);

        // The type matches but the event does not, so the rows must stay empty until the answer
        // for event 12 arrives.
        m_game.Deliver(Board(LeaderboardType.Wins, [Entry(1, 3)], [Entry(30, Own, 4, percentile: 15)], eventID: 99));
        Assert.Empty(dialog.Rows);
        m_game.Deliver(Board(LeaderboardType.Wins, [Entry(1, 3)], [Entry(30, Own, 4, percentile: 15)], eventID: 12));
        // The player is outside the top list, so the percentile comes from their nearby entry, and
        // that entry is listed after the top one.
        Assert.Equal("You are in the top 15%.", dialog.Status);
        Assert.Equal(["#1", "#30"], dialog.Rows.Select(row => row.Rank));
    }
}
