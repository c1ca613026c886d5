using Drevik.Gameplay;
using Drevik.Protocol.Match;
using Drevik.Server.Match;
using Drevik.Server.Tests.Instances;
using Drevik.Server.Tests.Match;

namespace Drevik.Server.Tests.Bots;

/// <summary>What a bots-only match came to, as a spectator saw it.</summary>
public sealed record BotsOnlyMatch(int BlueCaptures, int RedCaptures, int FlagsTaken, int Kills, MatchInstance Match, RecordingClient Watcher)
{
    /// <summary>
    /// <paramref name="blueBots"/> against <paramref name="redBots"/> on <paramref name="levelID"/>'s arena for
    /// <paramref name="seconds"/> of match time with the rules' respawn delay, on a manual clock, watched by one
    /// spectator; <paramref name="overtime"/> lets a draw go on to a winner.
    /// </summary>
    public static BotsOnlyMatch Play(string levelID, int blueBots, int redBots, int seconds, int seed = 5, bool overtime = false)
    {
        var fixture = new MatchFixture();
        RecordingClient watcher = fixture.InLobby(1);
        MatchInstance match = fixture.ShortMatch(levelID, countdown: 1, length: seconds, overtime: overtime, rulesRespawn: true, seed: seed);
        match.AddBots(blueBots, Teams.Blue);
        match.AddBots(redBots, Teams.Red);
        match.ExpectSpectator(1);
        fixture.Director.Move(fixture.Director.FindMember(1)!, match);
        fixture.Confirm(1, watcher);

        Assert.True(fixture.RunUntil(() => match.Phase == MatchPhase.End, seconds + 30), "the match ended");

        int[] scorers = [.. watcher.Of<PlayerScored>().Select(scored => scored.Player)];
        int blue = scorers.Count(id => match.Players[id].Team == Teams.Blue);
        return new BotsOnlyMatch(blue, scorers.Length - blue, watcher.Of<FlagPickedUp>().Count(), watcher.Of<KillMessage>().Count(), match, watcher);
    }

    public override string ToString() =>
        $"captures blue {BlueCaptures}, red {RedCaptures}; flags taken {FlagsTaken}, kills {Kills}";
}
