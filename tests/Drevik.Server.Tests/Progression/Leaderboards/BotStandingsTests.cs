/*
 * Checks what BotStandings puts on the leaderboards for the roster's bots, using a real store in a
 * temporary SQLite file. The constructor stacks the store, the LeaderboardService and the
 * standings; tests call Seed or Record on the standings and then read the store directly, so the
 * service's answer sizes play no part. Values reduces a board to pairs of user and score.
 */
using Drevik.Data;
using Drevik.Gameplay;
using Drevik.Protocol.Match;
using Drevik.Protocol.Progression;
using Drevik.Server.Bots;
using Drevik.Server.Instances;
using Drevik.Server.Match;
using Drevik.Server.Progression.Leaderboards;
using Drevik.Server.Store;
using Drevik.Testing;

namespace Drevik.Server.Tests.Progression.Leaderboards;

public sealed class BotStandingsTests : IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly ServerDatabase m_database;
    private readonly LeaderboardStore m_store;
    private readonly BotRoster m_roster;
    private readonly BotStandings m_standings;

    public BotStandingsTests()
    {
        // Comes first because the lines below read the shipped tables and bots.
        ShippedData.Ensure();
        m_database = ServerDatabase.Open(m_folder.File("server.db"));
        m_store = new LeaderboardStore(m_database);
        m_roster = GameInstances.ShippedBots();
        m_standings = new BotStandings(new LeaderboardService(m_store, GameData.Leaderboards, false, new RecordingLogger()), m_roster);
    }

    public void Dispose()
    {
        // The database goes first, since its file lies in the folder.
        m_database.Dispose();
        m_folder.Dispose();
    }

    [Fact]
    public void Seed_PutsEveryBotOnTheRatingBoardWithItsAvatarAndFrame()
    {
        m_standings.Seed();
        // Seeding again must not add entries: the total below is still one per bot.
        m_standings.Seed();

        Leaderboard board = m_store.Read(LeaderboardType.Rating, null, 0, 1000, 0, 0);
        Assert.Equal(BotRoster.Size, board.TotalEntries);
        Assert.All(board.TopLeaderboard, entry =>
        {
            // An entry that is no bot's would make Find return null and fail the test here.
            // Ratings are compared in the thousandths the board stores.
            BotIdentity bot = m_roster.Find(entry.UserID)!;
            Assert.Equal((bot.Name, bot.Rating.Milli), (entry.Name, entry.Rating));
            Assert.Equal(bot.Loadout.Where(slot => slot.Slot is 0 or 1), entry.Loadout);
        });
    }

    /// <summary>A match of a player and two roster bots: only the bots are counted, kills and a win for the winning side.</summary>
    [Fact]
    public void Record_CountsTheBotsKillsAndWins()
    {
        BotIdentity blueBot = m_roster.All[0];
        BotIdentity redBot = m_roster.All[1];
        var result = new MatchResult
        {
            PlayerResults =
            [
                new PlayerResultEntry { PlayerID = 5, Kills = 4 },
                new PlayerResultEntry { PlayerID = blueBot.ID, Kills = 3 },
                new PlayerResultEntry { PlayerID = redBot.ID, Kills = 0 },
            ],
        };
        // Player 5 has the highest kill count on purpose: if people were counted too, the kills
        // board would show a second entry.
        var teams = new Dictionary<int, int> { [5] = Teams.Red, [blueBot.ID] = Teams.Blue, [redBot.ID] = Teams.Red };

        m_standings.Record(new MatchOutcome("Match#1", result, Teams.Blue, new Dictionary<int, long>()) { Teams = teams });
        // The same result with no winning side adds kills but no win, so the blue bot ends with 3
        // + 3 = 6 kills and 1 win. The red bot, with neither, gets no entry at all instead of a
        // zero.
        m_standings.Record(new MatchOutcome("Match#2", result, Teams.Neutral, new Dictionary<int, long>()) { Teams = teams });

        Assert.Equal([(blueBot.ID, 6L)], Values(LeaderboardType.Kills));
        Assert.Equal([(blueBot.ID, 1L)], Values(LeaderboardType.Wins));
        // Seed was not called here, so the name can only have come with the recorded match.
        Assert.Equal(blueBot.Name, m_store.Read(LeaderboardType.Kills, null, 0, 1, 0, 0).TopLeaderboard[0].Name);
    }

    private (int, long)[] Values(LeaderboardType type) =>
        [.. m_store.Read(type, null, 0, 100, 0, 0).TopLeaderboard.Select(entry => (entry.UserID, entry.Rating))];

}
