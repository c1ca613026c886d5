/*
 * Tests LeaderboardService over a real store: how it sizes an answer, when it grants debug points
 * and how it scales ratings. The tests share the configuration in s_rows, which has a row for
 * Kills alone, and build the service themselves because the debug flag differs. Scores go in
 * through the store or the service, and results come from Answer or from reading the store
 * directly.
 */
using Drevik.Data.Rows;
using Drevik.Protocol.Progression;
using Drevik.Server.Progression.Leaderboards;
using Drevik.Server.Progression.Rules;
using Drevik.Server.Store;
using Drevik.Testing;
using ProtocolType = Drevik.Protocol.Progression.LeaderboardType;

namespace Drevik.Server.Tests.Progression.Leaderboards;

public sealed class LeaderboardServiceTests : IDisposable
{
    /// <summary>
    /// The all-time and event sizes differ so that a mix-up shows: all-time gives 3 top entries and
    /// 1 + 1 neighbours plus the user, 3 near; event 7 gives 2 top entries and the user alone.
    /// </summary>
    private static readonly LeaderboardRow[] s_rows =
    [
        new() { Type = Drevik.Data.Rows.LeaderboardType.Kills, TopEntries = 3, NearAboveEntries = 1, NearBelowEntries = 1,
            EventTopEntries = 2, EventNearAboveEntries = 0, EventNearBelowEntries = 0 },
    ];

    private readonly TempFolder m_folder = new();
    private readonly ServerDatabase m_database;
    private readonly LeaderboardStore m_store;
    private readonly RecordingLogger m_logger = new();

    public LeaderboardServiceTests()
    {
        m_database = ServerDatabase.Open(m_folder.File("server.db"));
        m_store = new LeaderboardStore(m_database);
    }

    public void Dispose()
    {
        m_database.Dispose();
        m_folder.Dispose();
    }

    [Theory]
    [InlineData(null, 3, 3)]
    [InlineData(7L, 2, 1)]
    public void Answer_TakesTheSizesOfTheTypesRowForThePeriod(long? eventID, int top, int near)
    {
        for (int user = 1; user <= 6; user++)
        {
            // Scores run from 99 down to 94, which puts user 5 fifth with someone on both sides,
            // so the near list is not cut short by the board's end.
            m_store.Submit(user, $"P{user}", ProtocolType.Kills, eventID, 100 - user);
        }

        Leaderboard board = new LeaderboardService(m_store, s_rows, false, m_logger)
            .Answer(5, new RequestLeaderboard { Type = ProtocolType.Kills, EventID = eventID });

        // The total is the full board's 6, however few entries the answer carries.
        Assert.Equal((ProtocolType.Kills, eventID, 6), (board.Type, board.EventID, board.TotalEntries));
        Assert.Equal((top, near), (board.TopLeaderboard.Count, board.NearLeaderboard.Count));
        Assert.Contains(board.NearLeaderboard, entry => entry.UserID == 5);
    }

    [Fact]
    public void Answer_ATypeWithoutRowIsEmpty()
    {
        // The score exists in the store, so an empty answer can only come from the missing Wins
        // row.
        m_store.Submit(1, "Ann", ProtocolType.Wins, null, 3);

        Leaderboard board = new LeaderboardService(m_store, s_rows, false, m_logger)
            .Answer(1, new RequestLeaderboard { Type = ProtocolType.Wins });

        Assert.Empty(board.TopLeaderboard);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void GivePoints_ActsOnlyInDebug(bool debug, int entries)
    {
        var service = new LeaderboardService(m_store, s_rows, debug, m_logger);

        bool given = service.GivePoints(4, new DebugGiveLeaderboardPoints { Leaderboard = ProtocolType.Kills, EventID = 7, Points = 12 });

        // Read from the store, past the service, to see whether the points were really written and
        // not merely reported as given.
        Leaderboard board = m_store.Read(ProtocolType.Kills, 7, 4, 10, 0, 0);
        Assert.Equal((debug, entries), (given, board.TotalEntries));
        Assert.Equal(debug ? [12L] : [], board.TopLeaderboard.Select(entry => entry.Rating));
        // A refused grant is logged as a problem, and a granted one logs none.
        Assert.Equal(!debug, m_logger.Problems.Any());
    }

    [Fact]
    public void SubmitRating_RanksByThousandthsOfTheRating()
    {
        // Debug is off and s_rows has no Rating row, yet both ratings are stored: the row matters
        // for answering, not for submitting.
        var service = new LeaderboardService(m_store, s_rows, false, m_logger);
        service.SubmitRating(1, "Ann", new Glicko2Rating(1464.06, 151.5, 0.06));
        service.SubmitRating(2, "Bo", new Glicko2Rating(1500, 350, 0.06));

        // 1464.06 becomes 1,464,060, so the decimals survive in a whole number, and Bo's 1,500,000
        // ranks first although submitted last.
        Assert.Equal([(2, 1_500_000L), (1, 1_464_060L)],
            m_store.Read(ProtocolType.Rating, null, 1, 10, 0, 0).TopLeaderboard.Select(entry => (entry.UserID, entry.Rating)));
    }
}
