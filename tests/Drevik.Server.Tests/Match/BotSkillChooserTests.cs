/*
 * Checks that the bots' skill follows the setting unless a human present has played fewer matches
 * than NewcomerMatches, which makes it the easiest.
 */
using Drevik.Server.Bots;
using Drevik.Server.Match;

namespace Drevik.Server.Tests.Match;

public sealed class BotSkillChooserTests
{
    /// <summary>
    /// A history held in a dictionary; a player without an entry has played 0 matches.
    /// </summary>
    private sealed class History(Dictionary<int, int> played) : IMatchHistory
    {
        public int MatchesPlayed(int userID) => played.GetValueOrDefault(userID);

        /// <summary>
        /// Throws so that a chooser which recorded matches while choosing would fail the test.
        /// </summary>
        public void Played(IEnumerable<int> userIDs) => throw new InvalidOperationException("choosing counts nothing");
    }

    /// <summary>Player 1 has played <paramref name="first"/> matches, player 2 <paramref name="second"/>; three make a newcomer no more.</summary>
    [Theory]
    [InlineData(BotDifficulty.Hard, 5, 9, "Veteran")]
    [InlineData(BotDifficulty.Normal, 3, 3, "Regular")]
    [InlineData(BotDifficulty.Easy, 7, 7, "Rookie")]
    [InlineData(BotDifficulty.Hard, 2, 9, "Rookie")]
    [InlineData(BotDifficulty.Normal, 9, 0, "Rookie")]
    public void For_IsEasyWhileAnyHumanIsANewcomer_ElseTheSetting(BotDifficulty setting, int first, int second, string expected)
    {
        // With the limit at 3, a player with 3 matches no longer counts as a newcomer, while one
        // with 2 turns Hard into Rookie even beside a player with 9.
        var chooser = new BotSkillChooser(new BotSettings { Difficulty = setting, NewcomerMatches = 3 },
            new History(new() { [1] = first, [2] = second }));

        Assert.Equal(expected, chooser.For([1, 2]).Name);
    }

    [Fact]
    public void For_WithoutAHistory_IsTheSetting() =>
        Assert.Equal("Veteran", new BotSkillChooser(new BotSettings { Difficulty = BotDifficulty.Hard }, null).For([1]).Name);
}
