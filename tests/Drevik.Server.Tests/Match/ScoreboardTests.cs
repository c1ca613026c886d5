/*
 * Runs a Scoreboard with no match around it: kills, captures and returns go in, and the sides'
 * scores, the messages and the final outcome are checked. Play turns short scripts into those
 * calls for the players in m_players, whose own counters the scoreboard raises as it goes. Outcome
 * then turns the state of players and sides into results, experience, ratings and records.
 * RecordingAudience keeps messages in order until Take empties it, so where a test calls Take
 * decides which messages it compares.
 */
using Drevik.Gameplay;
using Drevik.Protocol.Match;
using Drevik.Server.Instances;
using Drevik.Server.Match;
using Drevik.Server.Progression;
using Drevik.Server.Progression.Rules;
using Drevik.Server.Tests.Instances;

namespace Drevik.Server.Tests.Match;

/// <summary>Players 1 and 3 blue, 2 red, and a red bot 4, on a scoreboard of their own.</summary>
public sealed class ScoreboardTests
{
    /// <summary>
    /// Fresh for each test, as xUnit builds the class anew; the scoreboard and some tests write to
    /// these players, so sharing them would mix results.
    /// </summary>
    private readonly RecordingAudience m_audience = new();
    /// <summary>
    /// The key is also the user ID and the number used in the scripts.
    /// </summary>
    private readonly Dictionary<int, MatchPlayer> m_players = new()
    {
        [1] = Player(1, Teams.Blue),
        [2] = Player(2, Teams.Red),
        [3] = Player(3, Teams.Blue),
        [4] = Player(4, Teams.Red, bot: true),
    };

    /// <summary>
    /// In the second row, 2 by 1 gives blue a kill and red a death, 1 by 2 the reverse, and 3 by 4
    /// adds a kill for red and a death for blue: blue 1/1/2, red 2/2/1. A team kill costs the side
    /// a death and earns no kill. In capture-the-flag, kills are still counted but only captures
    /// move the score, and a return leaves it alone.
    /// </summary>
    public static TheoryData<bool, string, string> Events => new()
    {
        // capture-the-flag, what happens ("2 by 1": 2 killed by 1; "2": 2 dies by itself), in order; the sides' score, kills, deaths, the leader, the best score and captures
        { false, "2 by 1", "blue 1/1/0, red 0/0/1, blue ahead, best 1/0" },
        { false, "2 by 1; 1 by 2; 3 by 4", "blue 1/1/2, red 2/2/1, red ahead, best 2/0" },
        { false, "2", "blue 0/0/0, red 0/0/1, level, best 0/0" },
        { false, "3 by 1", "blue 0/0/1, red 0/0/0, level, best 0/0" }, // a team kill
        { true, "2 by 1; 2 by 3", "blue 0/2/0, red 0/0/2, level, best 0/0" },
        { true, "2 by 1; 1 captures", "blue 1/1/0, red 0/0/1, blue ahead, best 1/1" },
        { true, "4 captures; 2 captures; 1 captures; 3 returns", "blue 1/0/0, red 2/0/0, red ahead, best 2/2" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void TheSides_ScoreKillsOrOnlyCaptures(bool captureTheFlag, string events, string expected)
    {
        var scores = new Scoreboard(m_audience, captureTheFlag);

        Play(scores, events);

        string Side(int team) => $"{scores.TeamScoreOf(team).Score}/{scores.TeamScoreOf(team).Kills}/{scores.TeamScoreOf(team).Deaths}";
        // A tie is reported as a leader of neither side.
        string leader = scores.Leader switch { Teams.Blue => "blue ahead", Teams.Red => "red ahead", _ => "level" };
        Assert.Equal(expected, $"blue {Side(Teams.Blue)}, red {Side(Teams.Red)}, {leader}, best {scores.Best.Score}/{scores.Best.Captures}");
    }

    [Fact]
    public void APlayer_EarnsPointsPerKillCaptureAndReturn_AndEveryoneHearsOfEach()
    {
        var scores = new Scoreboard(m_audience, capturesOnly: true);

        Play(scores, "2 by 1");
        // The killer is announced before the victim, each player followed by their side. The
        // messages carry running totals, not changes, and the side's Score stays 0 because only
        // captures score here.
        Assert.Equal(
            [
                new PlayerScore { PlayerID = 1, Score = Scoreboard.PointsPerKill, Kills = 1 }, new TeamScore { TeamID = 1, Kills = 1 },
                new PlayerScore { PlayerID = 2, Deaths = 1 }, new TeamScore { TeamID = 2, Deaths = 1 },
            ],
            m_audience.Take());
        Play(scores, "1 captures; 1 returns");

        // The Take above removed the kill's messages. A capture sends three, the event itself and
        // then both totals; a return sends only the player's total, as the side gains nothing. The
        // totals build on the earlier kill.
        Assert.Equal(
            [
                new PlayerScored { Player = 1 }, new PlayerScore { PlayerID = 1, Score = Scoreboard.PointsPerKill + Scoreboard.PointsPerCapture, Kills = 1 },
                new TeamScore { TeamID = 1, Score = 1, Kills = 1 },
                new PlayerScore { PlayerID = 1, Score = Scoreboard.PointsPerKill + Scoreboard.PointsPerCapture + Scoreboard.PointsPerReturn, Kills = 1 },
            ],
            m_audience.Take());
    }

    [Fact]
    public void TheNeutralSide_KeepsNoScore()
    {
        var scores = new Scoreboard(m_audience, capturesOnly: false);
        MatchPlayer one = Player(5, Teams.Neutral);
        MatchPlayer two = Player(6, Teams.Neutral);

        // The victim comes first, the killer second.
        scores.Killed(two, one);

        Assert.Equal((0L, 0L), (scores.TeamScoreOf(Teams.Neutral).Kills, scores.TeamScoreOf(Teams.Neutral).Deaths));
        // The players' own counters still move; only the side's are left out.
        Assert.Equal((1L, 1L), (one.Kills, two.Deaths));
    }

    [Fact]
    public void TheOutcome_HoldsEveryonesResults_TheWinner_AndExperienceForHumansOnly()
    {
        var scores = new Scoreboard(m_audience, capturesOnly: false);
        // Red gets two kills and one death, blue the reverse, so red wins.
        Play(scores, "1 by 2; 3 by 2; 2 by 1");

        MatchOutcome outcome = scores.Outcome("Match#1", m_players.Values);

        Assert.Equal(Teams.Red, outcome.WinningTeam);
        Assert.Equal(
            [new TeamResultEntry { TeamID = 1, TotalScore = 1, TotalKills = 1, TotalDeaths = 2 }, new TeamResultEntry { TeamID = 2, TotalScore = 2, TotalKills = 2, TotalDeaths = 1 }],
            outcome.Result.TeamResults);
        // The bot is listed among the results but has no entry in the experience below.
        Assert.Equal([1, 2, 3, 4], outcome.Result.PlayerResults.Select(entry => entry.PlayerID));
        Assert.Equal(new PlayerResultEntry { PlayerID = 2, Score = 2 * Scoreboard.PointsPerKill, Kills = 2, Deaths = 1, OldRating = 1500 }, outcome.Result.PlayerResults[1]);
        // Player 2 is paid for playing, for two kills and for the win; player 3 only died and gets
        // the part for playing.
        Assert.Equal(
            new Dictionary<int, long>
            {
                [1] = MatchOutcome.ExperienceForPlaying + MatchOutcome.ExperiencePerKill,
                [2] = MatchOutcome.ExperienceForPlaying + 2 * MatchOutcome.ExperiencePerKill + MatchOutcome.ExperienceForWinning,
                [3] = MatchOutcome.ExperienceForPlaying,
            },
            outcome.Experience);
    }

    /// <summary>Red wins: its players (the bot too) rise and blue's fall, by the ratings' rule, in whole points.</summary>
    [Fact]
    public void TheOutcome_RatesEachSidesPlayers()
    {
        var ratings = new TeamMatchRatings(new Glicko2(Glicko2.DefaultTau));
        // Set before Outcome, which reads the members' ratings as the ones held before the match.
        // The others keep the default of 1500.
        m_players[1].Member.Rating = new Glicko2Rating(1700, 60, 0.06);
        var scores = new Scoreboard(m_audience, capturesOnly: false, ratings);
        Play(scores, "1 by 2");

        MatchOutcome outcome = scores.Outcome("Match#1", m_players.Values);

        // Expected values come from the same rule, fed by hand. This checks which players, sides,
        // old ratings and winner the scoreboard passes on, not the rule; the two signs at the end
        // check the direction.
        Dictionary<int, Glicko2Rating> expected = ratings.Rate(
            [.. m_players.Values.Select(player => new RatedPlayer(player.UserID, player.Team, player.Member.Rating))], Teams.Red);
        Assert.Equal(expected, outcome.Ratings);
        Assert.Equal(new Dictionary<int, int> { [1] = Teams.Blue, [2] = Teams.Red, [3] = Teams.Blue, [4] = Teams.Red }, outcome.Teams);
        Assert.Equal([1700L, 1500, 1500, 1500], outcome.Result.PlayerResults.Select(entry => entry.OldRating));
        // The change is the difference of whole points, with the new rating rounded first: from
        // 1700 to 1688.6 would give 1689 - 1700 = -11.
        Assert.All(outcome.Result.PlayerResults, entry =>
            Assert.Equal((long)Math.Round(expected[entry.PlayerID].Rating) - entry.OldRating, entry.RatingChange));
        Assert.True(outcome.Result.PlayerResults.Single(entry => entry.PlayerID == 1).RatingChange < 0);
        Assert.True(outcome.Result.PlayerResults.Single(entry => entry.PlayerID == 4).RatingChange > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheOutcome_KeepsEachHumansRecord_ForTheirAccount(bool rated)
    {
        var scores = new Scoreboard(m_audience, capturesOnly: false, rated ? new TeamMatchRatings(new Glicko2(Glicko2.DefaultTau)) : null);
        Play(scores, "1 by 2; 3 by 2; 2 by 1");
        (m_players[1].DamageDealt, m_players[1].MoveDistance, m_players[1].ReelingDistance) = (60.4f, 120.6f, 30.2f);
        // Fractions are chosen to fall on both sides of a half, so that rounding can be told from
        // cutting off.
        m_players[2].DamageTaken = 60.4f;

        MatchOutcome outcome = scores.Outcome("Match#1", m_players.Values);

        // Keys are sorted since a dictionary promises no order. Bot 4 has no account and so no
        // record.
        Assert.Equal([1, 2, 3], outcome.Records.Keys.Order());
        Assert.Equal([MatchVerdict.Loss, MatchVerdict.Win, MatchVerdict.Loss], outcome.Records.Values.Select(record => record.Verdict));
        Assert.All(outcome.Records, record =>
        {
            Assert.Equal(outcome.Experience[record.Key], record.Value.Experience);
            // In an unrated match the outcome holds no ratings, the lookup fails and the record's
            // rating must be null.
            Assert.Equal(outcome.Ratings.TryGetValue(record.Key, out Glicko2Rating after) ? after : null, record.Value.Rating);
        });
        MatchRecord first = outcome.Records[1];
        // 60.4 becomes 60, 120.6 becomes 121 and 30.2 becomes 30. The score of 10 is that of one
        // kill.
        Assert.Equal((1L, 1L, 10L, 60L, 0L, 121L, 30L),
            (first.Kills, first.Deaths, first.Score, first.DamageDealt, first.DamageTaken, first.MoveDistance, first.ReelingDistance));
        Assert.Equal(60L, outcome.Records[2].DamageTaken);
        Assert.Equal(rated, outcome.Records[2].Rating is not null);
    }

    [Fact]
    public void TheOutcome_OfCaptureTheFlag_CountsEachPlayersAndSidesCaptures()
    {
        var scores = new Scoreboard(m_audience, capturesOnly: true);
        Play(scores, "1 captures; 2 by 1; 1 captures; 2 captures");

        MatchResult result = scores.Outcome("Match#1", m_players.Values).Result;

        // Blue's two captures are both player 1's; the kill in between adds none.
        Assert.Equal([(1, 2L), (2, 1L)], result.TeamResults.Select(team => (team.TeamID, team.TotalCaptures)));
        Assert.Equal([2L, 1L, 0L, 0L], result.PlayerResults.Select(player => player.Captures));
    }

    [Fact]
    public void ClearingTheSides_AnnouncesBothAtNothing()
    {
        var scores = new Scoreboard(m_audience, capturesOnly: false);
        Play(scores, "2 by 1");
        // Drops the kill's messages, so that only those of the clearing are compared.
        m_audience.Take();

        scores.ClearSides();

        // Only the sides are announced; no player's score is sent again.
        Assert.Equal([new TeamScore { TeamID = 1 }, new TeamScore { TeamID = 2 }], m_audience.Take());
        Assert.Equal(Teams.Neutral, scores.Leader);
    }

    /// <summary>
    /// Each event starts with the player it happens to: "2 by 1" is the victim 2 and the killer 1.
    /// Events must be parted by a semicolon and one space, and each number must be a key of
    /// m_players, or the lookup throws.
    /// </summary>
    private void Play(Scoreboard scores, string events)
    {
        foreach (string happening in events.Split("; "))
        {
            string[] words = happening.Split(' ');
            MatchPlayer player = m_players[int.Parse(words[0])];
            // A number alone has no second word and is read as a death with no killer.
            switch (words.Length > 1 ? words[1] : "dies")
            {
                case "by":
                    scores.Killed(player, m_players[int.Parse(words[2])]);
                    break;
                case "dies":
                    scores.Killed(player, null);
                    break;
                case "captures":
                    scores.Captured(player);
                    break;
                case "returns":
                    scores.Returned(player);
                    break;
            }
        }
    }

    /// <summary>
    /// A bot is a member without a client. The user ID serves as the character ID too, so it has to
    /// fit in a byte.
    /// </summary>
    private static MatchPlayer Player(int id, int team, bool bot = false) =>
        new(new InstanceMember(id, $"Player{id}", bot ? null : new RecordingClient()), team, (byte)id);
}
