/*
 * Checks which part and goal each bot gets. A test sets the phase, flags and players directly,
 * calls Plan once and reads the outcome with Of, which gives null for whoever has no part. Nobody
 * moves, so the goals can be compared with the fixed places set in the constructor.
 */
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Protocol.Match;
using Drevik.Server.Bots;
using Drevik.Server.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Match;

/// <summary>The bots' parts in capture-the-flag on the small field: red bot -1 and blue bots -2 and -3.</summary>
public sealed class BotObjectivesTests : IDisposable
{
    private readonly MatchParts m_parts;
    private readonly BotDirector m_bots;
    private readonly BotObjectives m_objectives;

    public BotObjectivesTests() : this(new MatchParts())
    {
    }

    /// <summary>
    /// Takes the parts from outside so that a test can build the same three bots under other rules;
    /// the public constructor passes the default ones.
    /// </summary>
    private BotObjectivesTests(MatchParts parts)
    {
        m_parts = parts;
        m_bots = m_parts.BotsInto(new MovementRelay());
        m_objectives = new BotObjectives(m_parts.Arena, m_parts.Roster, m_parts.Flags, m_parts.Phases);
        m_parts.JoinBot(m_bots, -1, Teams.Red, new Vector3(-5, 0, 3));
        m_parts.JoinBot(m_bots, -2, Teams.Blue, new Vector3(-10, 0, 0));
        m_parts.JoinBot(m_bots, -3, Teams.Blue, new Vector3(5, 0, 0));
    }

    public void Dispose() => m_bots.Dispose();

    [Fact]
    public void ACarrier_RunsHome_AndTheOtherSideChasesItWhereItIs()
    {
        m_parts.Begin();
        m_parts.Flags.Flags[Teams.Blue].TakenBy(-1);

        m_objectives.Plan();

        // The carrier's goal is (12, 0, 0), not the red flag's own place at (15, 0, 0), which is
        // what blue attacks below.
        Assert.Equal(new BotObjective(CtfRole.Carry, new Vector3(12, 0, 0), Touch: true), m_objectives.Of(-1));
        // The goal is the place where the constructor put bot -1, and both blue bots get the same
        // chase.
        var chase = new BotObjective(CtfRole.ChaseCarrier, new Vector3(-5, 0, 3), Touch: false);
        Assert.Equal([chase, chase], new[] { m_objectives.Of(-2), m_objectives.Of(-3) });
    }

    [Fact]
    public void WithBothFlagsHome_EveryoneAttacks()
    {
        m_parts.Begin();

        m_objectives.Plan();

        Assert.Equal(new BotObjective(CtfRole.Attack, new Vector3(-15, 0, 0), Touch: true), m_objectives.Of(-1));
        Assert.Equal(new BotObjective(CtfRole.Attack, new Vector3(15, 0, 0), Touch: true), m_objectives.Of(-2));
    }

    [Fact]
    public void OutsideTheScoringPhases_NoBotHasAPart()
    {
        m_parts.Phases.Enter(MatchPhase.StartCountdown, m_parts.Now);

        m_objectives.Plan();

        Assert.Null(m_objectives.Of(-1));
    }

    [Fact]
    public void WithoutFlags_NoBotHasAPart()
    {
        // A second set of the same bots under rules without flags. It is created by hand, so the
        // test also disposes it by hand.
        var teams = new BotObjectivesTests(new MatchParts(MatchParts.RulesOf(MatchRuleRow.GameMode.TDM)));
        teams.m_parts.Begin();

        teams.m_objectives.Plan();

        Assert.Null(teams.m_objectives.Of(-1));
        teams.Dispose();
    }

    [Fact]
    public void ADeadBot_HasNoPart_AndHumansGetNone()
    {
        m_parts.Begin();
        m_parts.Roster.Players[-1].Alive = false;
        m_parts.Join(1, Teams.Red);

        m_objectives.Plan();

        Assert.Null(m_objectives.Of(-1));
        Assert.Null(m_objectives.Of(1));
        // The living blue bot still gets a part, which shows that the nulls above don't come from
        // a plan that did nothing.
        Assert.NotNull(m_objectives.Of(-2));
    }
}
