using Drevik.Protocol.Match;
using Drevik.Server.Match;
using Drevik.Server.Tests.Instances;
using Drevik.Server.Tests.Match;
using Xunit.Abstractions;

namespace Drevik.Server.Tests.Bots;

/// <summary>Bots playing capture-the-flag through a whole match on Tidewell, watched by a spectator, on a manual clock.</summary>
public sealed class CaptureTheFlagBotsTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(3, 1)]
    [InlineData(1, 3)]
    public void AMatchBetweenBots_ReachesACapture_AndIsWonByTheSideAheadOnCaptures(int blueBots, int redBots)
    {
        var fixture = new MatchFixture();
        RecordingClient watcher = fixture.InLobby(1);
        MatchInstance match = fixture.ShortMatch("Tidewell.CTF", countdown: 1, length: 300, overtime: true, rulesRespawn: true);
        match.AddBots(blueBots, MatchInstance.TeamBlue);
        match.AddBots(redBots, MatchInstance.TeamRed);
        match.ExpectSpectator(1);
        fixture.Director.Move(fixture.Director.FindMember(1)!, match);
        fixture.Confirm(1, watcher);

        Assert.True(fixture.RunUntil(() => match.Phase == MatchPhase.End, 330), "the match ended");

        int[] scorers = [.. watcher.Of<PlayerScored>().Select(scored => scored.Player)];
        long blue = scorers.Count(id => match.Players[id].Team == MatchInstance.TeamBlue);
        long red = scorers.Length - blue;
        output.WriteLine($"captures blue {blue}, red {red}; flags taken {watcher.Of<FlagPickedUp>().Count()}, kills {watcher.Of<KillMessage>().Count()}");
        Assert.NotEmpty(scorers);
        int winner = blue > red ? MatchInstance.TeamBlue : red > blue ? MatchInstance.TeamRed : MatchInstance.TeamNeutral;
        Assert.Equal(blueBots > redBots ? MatchInstance.TeamBlue : MatchInstance.TeamRed, winner);
        Assert.Equal(winner, match.Outcome!.WinningTeam);
        Assert.Equal([(MatchInstance.TeamBlue, blue), (MatchInstance.TeamRed, red)],
            watcher.Last<MatchResult>().TeamResults.Select(team => (team.TeamID, team.TotalScore)));
    }
}
