/*
 * Plays whole matches between bots through BotsOnlyMatch.Play and checks that flags get captured
 * and the result agrees with what the spectator saw. Capture counts come from the scoring messages
 * the watcher received, and AssertTheResultsAddUp holds them against both the match's own outcome
 * and the final result message.
 */
using Drevik.Gameplay;
using Drevik.Protocol.Match;
using Drevik.Server.Match;
using Xunit.Abstractions;

namespace Drevik.Server.Tests.Bots;

/// <summary>Bots playing capture-the-flag through a whole match, watched by a spectator, on a manual clock.</summary>
public sealed class CaptureTheFlagBotsTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(3, 1)]
    [InlineData(1, 3)]
    public void AMatchBetweenBots_ReachesACapture_AndIsWonByTheSideAheadOnCaptures(int blueBots, int redBots)
    {
        // Overtime lets a draw run on to a winner, which the check for the larger side needs.
        BotsOnlyMatch played = BotsOnlyMatch.Play("Tidewell.CTF", blueBots, redBots, seconds: 300, overtime: true);

        output.WriteLine(played.ToString());
        Assert.NotEqual(0, played.BlueCaptures + played.RedCaptures);
        Assert.Equal(blueBots > redBots ? Teams.Blue : Teams.Red, WinnerOnCaptures(played));
        AssertTheResultsAddUp(played);
    }

    /// <summary>The queue's full size: the sides' attackers must get through each other's in the midfield.</summary>
    [Fact]
    public void AFullMatchOfFiveBotsASide_SeesFlagsTakenAndCaptured()
    {
        BotsOnlyMatch played = BotsOnlyMatch.Play("Tidewell.CTF", 5, 5, seconds: 600, seed: 11);

        output.WriteLine(played.ToString());
        Assert.NotEqual(0, played.BlueCaptures + played.RedCaptures);
        AssertTheResultsAddUp(played);
    }

    /// <summary>
    /// Level captures give Neutral, which the match without overtime may end on; the outcome must
    /// then name Neutral too.
    /// </summary>
    private static int WinnerOnCaptures(BotsOnlyMatch played) =>
        played.BlueCaptures > played.RedCaptures ? Teams.Blue
        : played.RedCaptures > played.BlueCaptures ? Teams.Red
        : Teams.Neutral;

    private static void AssertTheResultsAddUp(BotsOnlyMatch played)
    {
        Assert.Equal(WinnerOnCaptures(played), played.Match.Outcome!.WinningTeam);
        // Blue must come before Red in the message, and each total score must equal that side's
        // captures.
        Assert.Equal([(Teams.Blue, (long)played.BlueCaptures), (Teams.Red, (long)played.RedCaptures)],
            played.Watcher.Last<MatchResult>().TeamResults.Select(team => (team.TeamID, team.TotalScore)));
    }
}
