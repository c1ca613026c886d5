/*
 * Feeds server messages to the match system and checks the state it mirrors from them. The tests
 * deliver the messages through a MatchHost, whose managers include the match system, and read the
 * result through its static members and its instance. Two tests go further: one checks which
 * objects a game mode switches on, the other which messages the debug control sends.
 */
using Drevik.Client.Match;
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;

namespace Drevik.Client.Tests.Match;

/// <summary>The mirror of the server's match: phases, teams, scores and the result, and what they switch on.</summary>
public sealed class MatchFlowTests
{
    /// <summary>
    /// Valid only while a MatchHost is alive, because the host creates the match system.
    /// </summary>
    private static MatchSystem Match => MatchSystem.Instance!;

    [Fact]
    public void Phases_AreMirroredUntilTheResultEndsTheMatch()
    {
        using var match = new MatchHost(withPlayerSystem: false);
        var results = new List<MatchResult>();
        Action<MatchResult> onResult = results.Add;
        // The event is static, so a handler left on it would outlive the test. The finally block
        // takes it off even when an assertion fails.
        MatchSystem.OnMatchResult += onResult;
        try
        {
            Assert.False(MatchSystem.IsPlayingMatch);
            match.Deliver(new MatchState { Phase = MatchPhase.WaitingForPlayers });
            match.Deliver(new TeamAssignment { PlayerID = 3, TeamID = Teams.Red });
            match.Deliver(new TeamScore { TeamID = Teams.Red, Score = 4 });
            match.Deliver(new PlayerScore { PlayerID = 3, Score = 2, Kills = 2 });
            match.Deliver(new MatchState { Phase = MatchPhase.Overtime, EndTimestamp = 9 });
            Assert.True(MatchSystem.IsPlayingMatch);
            Assert.Equal(MatchPhase.Overtime, Match.MatchState!.Phase);
            Assert.Equal(Teams.Red, MatchSystem.GetPlayerTeam(3));
            // Player 4 was never assigned, and an unknown player counts as neutral.
            Assert.Equal(Teams.Neutral, MatchSystem.GetPlayerTeam(4));
            Assert.Equal(4, Match.TeamScores[Teams.Red].Score);

            var result = new MatchResult { TeamResults = [new TeamResultEntry { TeamID = 2, TotalScore = 4 }] };
            match.Deliver(result);

            // The result alone ends the match: no further MatchState is delivered. It also clears
            // the team scores, while the result object itself is kept.
            Assert.False(MatchSystem.IsPlayingMatch);
            Assert.Same(result, Match.MatchResult);
            Assert.Empty(Match.TeamScores);
            Assert.Equal([result], results);
        }
        finally
        {
            MatchSystem.OnMatchResult -= onResult;
        }
    }

    [Fact]
    public void JoiningAnotherInstance_ForgetsTheMatchButKeepsPlayerScores()
    {
        using var match = new MatchHost(withPlayerSystem: false);
        match.Deliver(new MatchState { Phase = MatchPhase.Match });
        match.Deliver(new TeamAssignment { PlayerID = 3, TeamID = Teams.Blue });
        match.Deliver(new TeamScore { TeamID = Teams.Blue, Score = 1 });
        match.Deliver(new PlayerScore { PlayerID = 3, Score = 5 });
        match.Deliver(new MatchResult());

        // Only the joining message is delivered, without InstanceJoined, so the state must already
        // be dropped when the move begins.
        match.Deliver(match.Joining("default"));

        Assert.Null(Match.MatchState);
        Assert.Null(Match.MatchResult);
        Assert.Empty(Match.TeamAssignments);
        Assert.Empty(Match.TeamScores);
        Assert.Equal(5, Match.PlayerScores[3].Score);
    }

    /// <summary>
    /// The modes are flags, so an object marked CTF and TDM shows in either kind of instance, while
    /// one marked CTF alone stays hidden in Kilnyard.TDM. Tutorial does not count as TDM.
    /// </summary>
    [Theory]
    [InlineData("Kilnyard.TDM", MatchRuleRow.GameMode.CTF, false)]
    [InlineData("Tidewell.CTF", MatchRuleRow.GameMode.CTF, true)]
    [InlineData("Kilnyard.TDM", MatchRuleRow.GameMode.CTF | MatchRuleRow.GameMode.TDM, true)]
    [InlineData("Tidewell.CTF", MatchRuleRow.GameMode.CTF | MatchRuleRow.GameMode.TDM, true)]
    [InlineData("Tutorial", MatchRuleRow.GameMode.TDM, false)]
    public void GameModeObjects_ShowOnlyInTheirModes(string instance, MatchRuleRow.GameMode modes, bool active)
    {
        using var match = new MatchHost(instance, withPlayerSystem: false);
        GameObject flagBase = match.Scene.CreateObject("FlagBase");
        flagBase.SetActive(false);
        flagBase.AddComponent(new GameMode { Mode = modes });

        // The object starts inactive and exists before the player system does. A true case thus
        // proves that it was switched on, not merely left alone.
        match.Scene.CreateObject("PlayerSystem").AddComponent<PlayerSystem>();
        match.Frame();

        Assert.Equal(active, flagBase.ActiveSelf);
    }

    [Fact]
    public void DebugControl_StartsAMatchOrEndsTheRunningOne()
    {
        using var match = new MatchHost(withPlayerSystem: false);

        // With no match state the call asks for a start. That request does not make a match run
        // here; the MatchState delivered next does, and so the second call asks for the end.
        MatchSystem.DebugStartOrEndMatch();
        match.Deliver(new MatchState { Phase = MatchPhase.Match });
        MatchSystem.DebugStartOrEndMatch();

        Assert.Equal([new StartMatch { ReshuffleTeams = true, StartCountdown = 3, Duration = 420 }], match.SentOf<StartMatch>());
        Assert.Single(match.SentOf<DebugEndMatch>());
        Assert.All(match.Sent, s => Assert.Equal(Channel.Type.Reliable, s.Channel));
    }
}
