/*
 * Checks the leaderboard store through its public calls, on a database file in a temporary folder.
 * xUnit builds a new instance of the class for each test case, so a case starts with empty boards.
 * Ratings go in through Submit or Add and come back through Read, and the helpers cut entries down
 * to tuples, so that one comparison covers order, rank and share together. A board is named by its
 * type and an event ID, where null stands for the board outside the seasons.
 */
using Drevik.Protocol.Progression;
using Drevik.Server.Progression.Leaderboards;
using Drevik.Server.Store;
using Drevik.Testing;

namespace Drevik.Server.Tests.Progression.Leaderboards;

/// <summary>The boards in a real database file of a test's own folder.</summary>
public sealed class LeaderboardStoreTests : IDisposable
{
    private readonly TempFolder m_folder = new();
    /// <summary>
    /// Not readonly, because the reopening test replaces the database. The store works on the
    /// database it was built with, so the two must be replaced together.
    /// </summary>
    private ServerDatabase m_database;
    private LeaderboardStore m_store;

    public LeaderboardStoreTests()
    {
        m_database = ServerDatabase.Open(m_folder.File("server.db"));
        m_store = new LeaderboardStore(m_database);
    }

    public void Dispose()
    {
        // The database goes first, so that its file is closed before the folder that holds it is
        // disposed.
        m_database.Dispose();
        m_folder.Dispose();
    }

    /// <summary>Users 1, 2, ... with these values on the season-independent kills board.</summary>
    private void Fill(params long[] values)
    {
        for (int i = 0; i < values.Length; i++)
        {
            // The index is shifted by one, so the first value belongs to user 1, named "P1".
            m_store.Submit(i + 1, $"P{i + 1}", LeaderboardType.Kills, null, values[i]);
        }
    }

    private static (int User, int Rank, int Percentile)[] Lines(IEnumerable<LeaderboardEntry> entries) =>
        [.. entries.Select(entry => (entry.UserID, entry.Rank, entry.Percentile))];

    [Fact]
    public void Read_SharesRanksOnTiesAndGivesTheTopShare()
    {
        // User 2 leads with 50 and users 1 and 4 tie at 40. A rank is one more than the number of
        // higher ratings, which gives 1, 2, 2, 4, 5, and ties are listed by user ID. The share is
        // rank * 100 / entries: rank 2 of 5 is 40.
        Fill(40, 50, 30, 40, 10);

        Leaderboard board = m_store.Read(LeaderboardType.Kills, null, 99, 10, 2, 2);

        Assert.Equal(5, board.TotalEntries);
        Assert.Equal([(2, 1, 20), (1, 2, 40), (4, 2, 40), (3, 4, 80), (5, 5, 100)], Lines(board.TopLeaderboard));
        Assert.Equal([50L, 40, 40, 30, 10], board.TopLeaderboard.Select(entry => entry.Rating));
        Assert.Equal("P2", board.TopLeaderboard[0].Name);
        Assert.Empty(board.NearLeaderboard);
    }

    /// <summary>
    /// The window is cut at the ends of the board and not filled up from the other side, so the
    /// first of four sees two neighbours. Shares round up: rank 2 of 6 is 33.3 and gives 34.
    /// </summary>
    public static TheoryData<string, long[], int, (int, int, int)[]> NearCases => new()
    {
        // Twenty players, 200 down to 10: the tenth sees two above and two below.
        { "outside the top", [.. Enumerable.Range(0, 20).Select(i => 200L - 10 * i)], 10,
            [(8, 8, 40), (9, 9, 45), (10, 10, 50), (11, 11, 55), (12, 12, 60)] },
        { "first", [50, 40, 30, 20], 1, [(1, 1, 25), (2, 2, 50), (3, 3, 75)] },
        { "last", [50, 40, 30, 20], 4, [(2, 2, 50), (3, 3, 75), (4, 4, 100)] },
        // Third of a tie: the one above shares its rank, the one after the tie ranks by its place.
        { "inside a tie", [50, 40, 40, 40, 40, 30], 5, [(3, 2, 34), (4, 2, 34), (5, 2, 34), (6, 6, 100)] },
        { "only one", [7], 1, [(1, 1, 100)] },
    };

    [Theory]
    [MemberData(nameof(NearCases))]
    public void Read_GivesTheOwnEntryWithItsNeighbours(string scenario, long[] values, int user, (int, int, int)[] near)
    {
        Fill(values);

        Leaderboard board = m_store.Read(LeaderboardType.Kills, null, user, 3, 2, 2);

        Assert.True(near.SequenceEqual(Lines(board.NearLeaderboard)), scenario + ": " + string.Join(" ", Lines(board.NearLeaderboard)));
        Assert.Equal(Math.Min(3, values.Length), board.TopLeaderboard.Count);
    }

    [Fact]
    public void Read_APlayerNotOnTheBoardHasNoNearEntries()
    {
        // User 3 has no entry. The total still counts both players, although the top list is cut
        // to one.
        Fill(30, 20);

        Leaderboard board = m_store.Read(LeaderboardType.Kills, null, 3, 1, 5, 5);

        Assert.Equal(2, board.TotalEntries);
        Assert.Equal([1], board.TopLeaderboard.Select(entry => entry.UserID));
        Assert.Empty(board.NearLeaderboard);
    }

    [Fact]
    public void Boards_AreApartByTypeAndPeriod()
    {
        m_store.Submit(1, "Ann", LeaderboardType.Wins, null, 5);
        m_store.Submit(1, "Ann", LeaderboardType.Wins, 7, 2);
        m_store.Submit(2, "Bo", LeaderboardType.Wins, 7, 3);
        m_store.Submit(2, "Bo", LeaderboardType.Kills, 8, 9);

        Assert.Equal([(1, 5L)], Values(LeaderboardType.Wins, null));
        Assert.Equal([(2, 3L), (1, 2L)], Values(LeaderboardType.Wins, 7));
        Assert.Equal([(2, 9L)], Values(LeaderboardType.Kills, 8));
        Assert.Empty(Values(LeaderboardType.Kills, null));
        Assert.Empty(Values(LeaderboardType.Wins, 8));
    }

    [Fact]
    public void Add_CountsUpFromNothingAndSaturates()
    {
        Assert.Equal(3, m_store.Add(1, "Ann", LeaderboardType.Kills, 7, 3));
        Assert.Equal(7, m_store.Add(1, "Ann", LeaderboardType.Kills, 7, 4));
        // 7 + long.MaxValue would overflow, so the sum stops at long.MaxValue.
        Assert.Equal(long.MaxValue, m_store.Add(1, "Ann", LeaderboardType.Kills, 7, long.MaxValue));
        Assert.Equal([(1, long.MaxValue)], Values(LeaderboardType.Kills, 7));
    }

    [Fact]
    public void Names_AreTheLastGivenOnEveryBoard()
    {
        m_store.Submit(1, "Ann", LeaderboardType.Kills, null, 3);
        // The name is kept per player, not per board, and the one given to Add does not replace
        // the one Submit stored.
        m_store.Add(1, "#TAG", LeaderboardType.Wins, null, 1);
        Assert.Equal("Ann", m_store.Read(LeaderboardType.Wins, null, 1, 1, 0, 0).TopLeaderboard[0].Name);

        m_store.UpdatePlayer(1, "Anna");

        Assert.Equal("Anna", m_store.Read(LeaderboardType.Kills, null, 1, 1, 0, 0).TopLeaderboard[0].Name);
        Assert.Equal("Anna", m_store.Read(LeaderboardType.Wins, null, 1, 1, 0, 0).NearLeaderboard[0].Name);
    }

    [Fact]
    public void Loadout_KeepsTheAvatarAndFrameUntilANewOneIsGiven()
    {
        LoadoutEntry[] loadout = [new() { Slot = 0, ItemTypeID = 2001 }, new() { Slot = 1, ItemTypeID = 3002 }];
        m_store.Submit(1, "Ann", LeaderboardType.Kills, null, 3, [.. loadout, new() { Slot = 2, ItemTypeID = 1001 }]);
        // A submit without a loadout raises the rating and leaves the stored loadout as it was. Of
        // the three slots given before, 0 and 1 are kept and slot 2 is dropped.
        m_store.Submit(1, "Ann", LeaderboardType.Kills, null, 4);

        Assert.Equal(loadout, m_store.Read(LeaderboardType.Kills, null, 1, 1, 0, 0).TopLeaderboard[0].Loadout);
    }

    [Fact]
    public void Boards_SurviveReopeningTheFile()
    {
        Fill(10, 20);
        // Closed before it is opened again, so the ratings read below can come from the file
        // alone.
        m_database.Dispose();
        m_database = ServerDatabase.Open(m_folder.File("server.db"));
        m_store = new LeaderboardStore(m_database);

        Assert.Equal([(2, 20L), (1, 10L)], Values(LeaderboardType.Kills, null));
    }

    /// <summary>
    /// Asks for at most 100 top entries, as user 0 and with no neighbours; a test with a longer
    /// board would see it cut.
    /// </summary>
    private (int, long)[] Values(LeaderboardType type, long? eventID) =>
        [.. m_store.Read(type, eventID, 0, 100, 0, 0).TopLeaderboard.Select(entry => (entry.UserID, entry.Rating))];
}
