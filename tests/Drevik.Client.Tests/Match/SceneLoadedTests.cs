using Drevik.Client.Match;
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Net;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;

namespace Drevik.Client.Tests.Match;

/// <summary>
/// The loading screen over a match scene: gone as soon as the client has joined the arena, in the practice ground
/// and for a matchmade player alike, who then sees the whole start countdown.
/// </summary>
public sealed class SceneLoadedTests
{
    private static readonly MatchFound Found = new()
    {
        Participants = [new MatchParticipant { ID = 40, Name = "Ysolde", Team = 1 }, new MatchParticipant { ID = MatchHost.ClientID, Name = "Me", Team = 2 }],
    };

    [Theory]
    [InlineData("Tutorial.Practice", false)]
    [InlineData("Kilnyard.TDM#3", true)]
    public void Joining_TakesTheLoadingScreenAway_WithTheMatchsPlayersNamed(string instance, bool found)
    {
        using var match = Enter(instance, found);
        Assert.Equal([new InstanceLoaded { InstanceID = instance }], match.SentOf<InstanceLoaded>());
        Assert.True(LoadingScreen.IsShowing);

        match.Deliver(new InstanceJoined());
        match.Deliver(new MatchState { Phase = MatchPhase.WaitingForPlayers });
        Settle(match);

        Assert.False(LoadingScreen.IsShowing);
        Assert.Null(InstanceSystem.MatchInfo);
        if (found)
            Assert.Equal("Ysolde", match.Players.GetPlayerName(40));
    }

    [Fact]
    public void MatchInfo_BelongsToTheJoinItWasFoundFor()
    {
        using var match = new MatchHost("MatchMaker", withPlayerSystem: false, withGround: false);

        match.Deliver(Found);                                // found while queued: for the next join
        match.Deliver(match.Joining("Kilnyard.TDM#3"));
        Assert.Same(Found, InstanceSystem.MatchInfo);

        match.Deliver(match.Joining("Tutorial.Practice"));   // the practice ground afterwards
        Assert.Null(InstanceSystem.MatchInfo);

        match.Deliver(match.Joining("Kilnyard.TDM#4"));
        match.Deliver(Found);                                // found during the join: for this one
        match.Deliver(new InstanceJoined());
        Assert.Same(Found, InstanceSystem.MatchInfo);

        NetClient.RaiseDisconnected(EndSession.ReasonCode.Disconnected);
        Assert.Null(InstanceSystem.MatchInfo);
    }

    /// <summary>The client queued, found a match, is joining it and its scene has loaded under a loading screen.</summary>
    private static MatchHost Enter(string instance, bool found)
    {
        var match = new MatchHost(instance, join: false);
        LoadingScreen.Show(LoadingScreen.ReconnectionLoadingScreen);
        if (found)
            match.Deliver(Found);
        match.Deliver(match.Joining());
        match.Scene.CreateObject("SceneLoaded").AddComponent<SceneLoaded>();
        match.Frame();
        return match;
    }

    /// <summary>Long enough for a loading screen told to go to have gone.</summary>
    private static void Settle(MatchHost match) => match.RunUntil(match.Now + 1.5);
}
