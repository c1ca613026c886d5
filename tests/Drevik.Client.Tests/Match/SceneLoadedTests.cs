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
/// The loading screen over a match scene: up until the last seconds of the start countdown for a matchmade
/// player, gone at once in the practice ground, and never left up when the match cannot start any more.
/// </summary>
public sealed class SceneLoadedTests
{
    private static readonly MatchFound Found = new()
    {
        Participants = [new MatchParticipant { ID = 40, Name = "Ysolde", Team = 1 }, new MatchParticipant { ID = MatchHost.ClientID, Name = "Me", Team = 2 }],
    };

    [Fact]
    public void PracticeGround_TakesTheLoadingScreenAwayOnJoining()
    {
        using var match = Enter("Tutorial.Practice", found: false);
        Assert.Equal([new InstanceLoaded { InstanceID = "Tutorial.Practice" }], match.SentOf<InstanceLoaded>());

        match.Deliver(new InstanceJoined());
        Settle(match);

        Assert.False(LoadingScreen.IsShowing);
    }

    [Fact]
    public void Matchmade_ShowsTheArenaForTheLastSecondsOfTheCountdown()
    {
        using var match = Enter("Kilnyard.TDM#3", found: true);
        SceneLoaded marker = match.Scene.FindComponent<SceneLoaded>()!;
        match.Deliver(new InstanceJoined());
        match.Frame();
        Assert.Equal("Ysolde", match.Players.GetPlayerName(40));

        match.Deliver(new MatchState { Phase = MatchPhase.WaitingForPlayers });
        Settle(match);
        Assert.True(LoadingScreen.IsShowing);

        long start = (NetClient.FrameTime + NanoTime.Seconds(10)).Ticks;
        match.Deliver(new MatchState { Phase = MatchPhase.StartCountdown, EndTimestamp = start });
        match.RunUntil(match.Now + 6.9);
        Assert.True(LoadingScreen.IsShowing);
        Assert.True(marker.IsWaiting);

        match.RunUntil(match.Now + 0.2);
        Settle(match);
        Assert.False(LoadingScreen.IsShowing);
        Assert.Null(InstanceSystem.MatchInfo);
    }

    public static TheoryData<string, Action<MatchHost>> Endings => new()
    {
        { "the result", m => m.Deliver(new MatchResult()) },
        { "a lost connection", _ => NetClient.RaiseDisconnected(EndSession.ReasonCode.Timeout) },
    };

    /// <summary>A match that will not start for this client any more does not keep it under the loading screen.</summary>
    [Theory]
    [MemberData(nameof(Endings))]
    public void Wait_EndsWhenTheMatchCannotStart(string ending, Action<MatchHost> end)
    {
        using var match = Enter("Kilnyard.TDM#3", found: true);
        match.Deliver(new InstanceJoined());
        match.Deliver(new MatchState { Phase = MatchPhase.WaitingForPlayers });
        Settle(match);
        Assert.True(LoadingScreen.IsShowing, ending);

        end(match);
        Settle(match);

        Assert.False(LoadingScreen.IsShowing, ending);
        Assert.Null(InstanceSystem.MatchInfo);
        Assert.False(match.Scene.FindComponent<SceneLoaded>()!.IsWaiting);
    }

    [Fact]
    public void Wait_EndsWithTheScene_AndTheNextSceneInheritsNoMatch()
    {
        using var match = Enter("Kilnyard.TDM#3", found: true);
        match.Host.Scenes.Register("Elsewhere", _ => { });
        match.Deliver(new InstanceJoined());
        match.Frame();
        Assert.True(match.Scene.FindComponent<SceneLoaded>()!.IsWaiting);

        match.Host.Scenes.LoadScene("Elsewhere");

        Assert.Null(InstanceSystem.MatchInfo);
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
