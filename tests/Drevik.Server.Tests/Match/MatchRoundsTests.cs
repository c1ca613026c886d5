/*
 * Checks how a MatchRounds moves a match through its phases and what it sends on the way. The
 * constructor wires it to the shared MatchParts and seats one dead player per side, and xUnit
 * builds a fresh instance for each test. A test sets the phase and players through the parts,
 * calls Advance with a time or Control with a message, then reads the phase, the players and the
 * messages the audience took. Taking the messages also empties the list, so a test that prepares a
 * running match takes once before the step it checks.
 */
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Server.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Match;

/// <summary>The turns of a capture-the-flag match on the small field carried out, with blue 1 and red 2 found for it.</summary>
public sealed class MatchRoundsTests
{
    private readonly MatchParts m_parts = new();
    /// <summary>
    /// Filled through the Add callback handed to MatchRounds, so its length counts how often an
    /// outcome was told.
    /// </summary>
    private readonly List<MatchOutcome> m_finished = [];
    private readonly MatchRounds m_rounds;
    private readonly MatchPlayer m_blue;
    private readonly MatchPlayer m_red;

    public MatchRoundsTests()
    {
        m_rounds = new MatchRounds("Match#1", m_parts.Phases, m_parts.Roster, m_parts.Scores, m_parts.Flags, m_parts.Spawns, m_parts.Health,
            m_parts.Random, m_parts.Audience, m_finished.Add, m_parts.Log);
        // Both start dead, so a SpawnCharacter heard later comes from the rounds and not from this
        // setup.
        m_blue = m_parts.Join(1, Teams.Blue);
        m_red = m_parts.Join(2, Teams.Red);
        (m_blue.Alive, m_red.Alive) = (false, false);
    }

    [Fact]
    public void TheCountdown_BringsTheFlagsHome_AndThoseHereIntoTheArena()
    {
        // Dropped away from its stand first, so that finding it home afterwards proves the
        // countdown returned it.
        m_parts.Flags.Flags[Teams.Blue].Drop(Vector3.Zero, m_parts.Now);
        // An absent player must be passed over, which is why only ID 1 is expected among the
        // spawns.
        m_red.Present = false;

        m_rounds.Advance(m_parts.Now, humanPresent: true);

        List<object> heard = m_parts.Audience.Take();
        // The phase must be the first message heard, ahead of the flags and characters that belong
        // to it.
        Assert.Equal(MatchPhase.StartCountdown, Assert.IsType<MatchState>(heard[0]).Phase);
        Assert.Equal([true, true], heard.OfType<SpawnFlag>().Select(flag => flag.IsAtSpawn));
        Assert.Equal([1], heard.OfType<SpawnCharacter>().Select(spawn => spawn.PlayerID));
        Assert.True(m_parts.Flags.Flags[Teams.Blue].IsHome);
        Assert.Contains(m_parts.Log.Lines, line => line.Message == "Match Match#1: StartCountdown");
    }

    [Fact]
    public void WithoutAHuman_TheMatchWaits()
    {
        m_rounds.Advance(m_parts.Now, humanPresent: false);

        Assert.Equal(MatchPhase.WaitingForPlayers, m_parts.Phases.Phase);
        Assert.Empty(m_parts.Audience.Take());
    }

    [Fact]
    public void TheEnd_SendsTheResults_AndTellsTheOutcomeOnce()
    {
        m_parts.Begin();
        m_parts.Scores.Captured(m_red);
        // Throws away what the start and the capture sent, so that heard[0] below is the End
        // state.
        m_parts.Audience.Take();

        m_rounds.Advance(m_parts.Now + NanoTime.Seconds(60), humanPresent: true);
        // A second advance inside the End phase must not report again; Assert.Single fails if the
        // callback runs twice.
        m_rounds.Advance(m_parts.Now + NanoTime.Seconds(61), humanPresent: true);

        MatchOutcome outcome = Assert.Single(m_finished);
        Assert.Same(outcome, m_rounds.Outcome);
        Assert.Equal(Teams.Red, outcome.WinningTeam);
        List<object> heard = m_parts.Audience.Take();
        Assert.Equal(MatchPhase.End, Assert.IsType<MatchState>(heard[0]).Phase);
        Assert.Same(outcome.Result, Assert.Single(heard.OfType<MatchResult>()));
    }

    [Fact]
    public void ARestart_ClearsTheScores_TakesEveryoneOut_DealsTheSides_AndCountsDownAsAsked()
    {
        m_parts.Begin();
        // Makes the sides uneven, three blue against one red, so that only a real deal can end at
        // two each.
        m_parts.Join(3, Teams.Blue);
        m_parts.Join(4, Teams.Blue);
        m_blue.Alive = true;
        m_parts.Scores.Captured(m_blue);
        // The restart is asked from End because the same message during Match is ignored, as the
        // last test shows.
        m_parts.Phases.Enter(MatchPhase.End, m_parts.Now);
        m_parts.Audience.Take();

        m_rounds.Control(new StartMatch { Duration = 30, StartCountdown = 3, ReshuffleTeams = true }, m_parts.Now);

        List<object> heard = m_parts.Audience.Take();
        Assert.Contains(new DespawnCharacter { ID = 1, Reason = DespawnCharacter.DespawnReason.Remove }, heard);
        Assert.Equal([1, 2, 1, 2], heard.OfType<TeamAssignment>().Select(assignment => assignment.TeamID));
        Assert.Equal(2, m_parts.Roster.Players.Values.Count(player => player.Team == Teams.Blue));
        // Both scores are compared as whole messages with nothing but the team set, so blue's
        // capture must be gone from them.
        Assert.Equal([new TeamScore { TeamID = 1 }, new TeamScore { TeamID = 2 }], heard.OfType<TeamScore>());
        Assert.Equal(0, m_blue.Score);
        Assert.Equal((MatchPhase.StartCountdown, m_parts.Now + NanoTime.Seconds(3)), (m_parts.Phases.Phase, m_parts.Phases.Ends));
        Assert.Equal(4, heard.OfType<SpawnCharacter>().Count());

        // The asked Duration counts from the end of the countdown: 3 seconds of countdown plus 30
        // of match gives 33 after the restart.
        m_rounds.Advance(m_parts.Now + NanoTime.Seconds(3), humanPresent: true);
        Assert.Equal(m_parts.Now + NanoTime.Seconds(33), m_parts.Phases.Ends);
    }

    [Fact]
    public void ARestart_WithoutReshuffle_KeepsTheSides()
    {
        m_parts.Phases.Enter(MatchPhase.End, m_parts.Now);

        m_rounds.Control(new StartMatch { StartCountdown = 3 }, m_parts.Now);

        Assert.Empty(m_parts.Audience.Take().OfType<TeamAssignment>());
        Assert.Equal((Teams.Blue, Teams.Red), (m_blue.Team, m_red.Team));
    }

    [Fact]
    public void AControl_ThePhaseDoesNotAllow_ChangesNothing()
    {
        m_parts.Begin();

        // Both controls arrive in the Match phase; neither may change the phase or send a single
        // message.
        m_rounds.Control(new DebugForceStart(), m_parts.Now);
        m_rounds.Control(new StartMatch { StartCountdown = 3 }, m_parts.Now);

        Assert.Equal(MatchPhase.Match, m_parts.Phases.Phase);
        Assert.Empty(m_parts.Audience.Take());
    }
}
