/*
 * Drives MatchPhases with times passed in by hand, so no test waits or needs the other parts of a
 * match; only the rules come from MatchParts. Each test builds the phases at Created, enters a
 * phase where it needs one, and then asks what follows. Next names the phase that is due, or null
 * while nothing is. A timed match starts out waiting for players, while rules of length 0 have no
 * phase at all and stand for the practice ground.
 */
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Server.Match;

namespace Drevik.Server.Tests.Match;

/// <summary>The phases of a 60-second match (10 s of overtime where asked) without an instance: when each turns into the next.</summary>
public sealed class MatchPhasesTests
{
    /// <summary>
    /// Not zero, so that a moment and a duration cannot be mistaken for each other: a match entered
    /// here ends at 160 s, not at 60.
    /// </summary>
    private static readonly NanoTime Created = NanoTime.Seconds(100);

    /// <summary>
    /// Times are inclusive: the 2 s countdown is over at 2, not at 1.9. Waiting ends early once all
    /// have arrived, or by 20 s without them, but not without a human. At 60 s overtime needs both
    /// the rules and a level score (leader 0); a leader ends the match there, and ends overtime
    /// before its 10 s are up. End leads nowhere by itself, even after 30 s.
    /// </summary>
    public static TheoryData<MatchPhase?, double, bool, bool, int, bool, MatchPhase?> Turns => new()
    {
        // phase entered at the start (null: still waiting), seconds later, human in, all found arrived, leader, overtime rules; next
        { null, 1, true, true, 0, false, MatchPhase.StartCountdown },
        { null, 1, false, true, 0, false, null },
        { null, 1, true, false, 0, false, null },
        { null, 20, true, false, 0, false, MatchPhase.StartCountdown },
        { null, 20, false, false, 0, false, null },
        { MatchPhase.StartCountdown, 1.9, true, true, 0, false, null },
        { MatchPhase.StartCountdown, 2, true, true, 0, false, MatchPhase.Match },
        { MatchPhase.Match, 59, true, true, 0, true, null },
        { MatchPhase.Match, 60, true, true, 0, false, MatchPhase.End },
        { MatchPhase.Match, 60, true, true, 0, true, MatchPhase.Overtime },
        { MatchPhase.Match, 60, true, true, 1, true, MatchPhase.End },
        { MatchPhase.Match, 60, false, true, 0, false, MatchPhase.End },
        { MatchPhase.Overtime, 1, true, true, 0, true, null },
        { MatchPhase.Overtime, 1, true, true, 2, true, MatchPhase.End },
        { MatchPhase.Overtime, 10, true, true, 0, true, MatchPhase.End },
        { MatchPhase.End, 30, true, true, 0, false, null },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Next_TurnsAtTheRightTimeAndScore(MatchPhase? entered, double later, bool human, bool arrived, int leader, bool overtime,
        MatchPhase? expected)
    {
        var phases = new MatchPhases(MatchParts.RulesOf(MatchRuleRow.GameMode.TDM, overtime: overtime), null, Created);
        if (entered is { } phase)
        {
            phases.Enter(phase, Created);
        }

        Assert.Equal(expected, phases.Next(Created + NanoTime.Seconds(later), human, arrived, leader));
    }

    /// <summary>Half-way through the match, with the best side at <paramref name="score"/> and <paramref name="captures"/>.</summary>
    [Theory]
    [InlineData(100, 0, 99, 0, null)]
    [InlineData(100, 0, 100, 0, MatchPhase.End)]
    [InlineData(100, 0, 0, 100, null)]
    [InlineData(0, 5, 5, 4, null)]
    [InlineData(0, 5, 1, 5, MatchPhase.End)]
    [InlineData(0, 0, 999, 999, null)]
    public void Next_EndsTheMatchOnceASideReachesTheRulesLimit(int scoreLimit, int captureLimit, long score, long captures, MatchPhase? expected)
    {
        MatchRuleRow rules = MatchParts.RulesOf(MatchRuleRow.GameMode.TDM);
        // RulesOf makes a new row on each call, so these limits do not leak into other tests. A
        // limit of 0 means none, which is why 999 of both ends nothing. Each limit looks at its
        // own tally: 100 captures do not meet a score limit of 100.
        rules.ScoreLimit = scoreLimit;
        rules.CaptureLimit = captureLimit;
        var phases = new MatchPhases(rules, null, Created);
        phases.Enter(MatchPhase.Match, Created);

        // At 30 of 60 s time cannot end the match, so an End here comes from the limit.
        Assert.Equal(expected, phases.Next(Created + NanoTime.Seconds(30), true, true, Teams.Blue, (score, captures)));
    }

    /// <summary>
    /// The same level score at 60 s turns a team match into overtime in Turns; here the mode
    /// overrules the overtime flag.
    /// </summary>
    [Fact]
    public void AFreeForAll_HasNoOvertime_EvenWhereTheRulesHaveIt()
    {
        var phases = new MatchPhases(MatchParts.RulesOf(MatchRuleRow.GameMode.FFA, overtime: true), null, Created);
        phases.Enter(MatchPhase.Match, Created);

        Assert.Equal(MatchPhase.End, phases.Next(Created + NanoTime.Seconds(60), true, true, Teams.Neutral));
    }

    /// <summary>
    /// For the match a restart length comes first, then the quick matches' length, then the rules':
    /// 30 beats 15, and 15 beats 60. The restart length leaves End at its 20 s. A 0 counts as not
    /// given, so a quick overtime of 0 falls back to the rules' 10.
    /// </summary>
    public static TheoryData<MatchPhase, int, QuickMatches?, double> Lengths => new()
    {
        // phase, restart length, quick matches; seconds it lasts
        { MatchPhase.StartCountdown, 0, null, 2 },
        { MatchPhase.Match, 0, null, 60 },
        { MatchPhase.Match, 30, null, 30 },
        { MatchPhase.Overtime, 0, null, 10 },
        { MatchPhase.End, 30, null, 20 },
        { MatchPhase.StartCountdown, 0, new QuickMatches { Countdown = 7 }, 7 },
        { MatchPhase.Match, 0, new QuickMatches { Length = 15 }, 15 },
        { MatchPhase.Match, 30, new QuickMatches { Length = 15 }, 30 },
        { MatchPhase.Overtime, 0, new QuickMatches { OvertimeLength = 0 }, 10 },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Enter_EndsThePhaseAfterItsLength_TheRestartsOrQuickMatchesWhereGiven(MatchPhase phase, int restart, QuickMatches? quick,
        double seconds)
    {
        // Overtime must be on, as RulesOf otherwise sets its length to 0 and the overtime rows
        // would lose their 10 s.
        var phases = new MatchPhases(MatchParts.RulesOf(MatchRuleRow.GameMode.TDM, overtime: true), quick, Created);
        // Comes before Enter, which sets the end of the phase from the length known by then.
        phases.Restart(restart);

        phases.Enter(phase, Created);

        Assert.Equal(Created + NanoTime.Seconds(seconds), phases.Ends);
        Assert.Equal(new MatchState { Phase = phase, EndTimestamp = phases.Ends!.Value.Ticks }, phases.State);
    }

    /// <summary>
    /// Here a zero is taken at its word, unlike a restart length of 0: the countdown ends at once
    /// and not after the rules' 2 s.
    /// </summary>
    [Fact]
    public void Enter_AGivenCountdown_OverridesTheRules()
    {
        var phases = new MatchPhases(MatchParts.RulesOf(MatchRuleRow.GameMode.TDM), null, Created);

        phases.Enter(MatchPhase.StartCountdown, Created, NanoTime.Seconds(0));

        Assert.Equal(Created, phases.Ends);
    }

    public static TheoryData<MatchPhase?, bool, bool, bool> Switches => new()
    {
        // phase (null: the practice ground), may spawn, scores, bots move
        { MatchPhase.WaitingForPlayers, false, false, false },
        { MatchPhase.StartCountdown, true, false, true },
        { MatchPhase.Match, true, true, true },
        { MatchPhase.Overtime, true, true, true },
        { MatchPhase.End, false, false, false },
        { null, true, true, true },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void WhatEachPhaseLets_Happen(MatchPhase? phase, bool maySpawn, bool scoring, bool botsMove)
    {
        var phases = new MatchPhases(MatchParts.RulesOf(MatchRuleRow.GameMode.TDM, length: phase is null ? 0 : 60), null, Created);
        // Waiting is the state the phases are built in and the practice ground has none, so
        // neither is entered; the first assertion below confirms both.
        if (phase is { } entered and not MatchPhase.WaitingForPlayers)
        {
            phases.Enter(entered, Created);
        }

        Assert.Equal(phase, phases.Phase);
        Assert.Equal((maySpawn, scoring, botsMove), (phases.MaySpawn, phases.Scoring, phases.BotsMove));
    }

    public static TheoryData<MatchPhase, string, bool> Controls => new()
    {
        { MatchPhase.WaitingForPlayers, nameof(DebugForceStart), true },
        { MatchPhase.StartCountdown, nameof(DebugForceStart), false },
        { MatchPhase.WaitingForPlayers, nameof(DebugEndMatch), false },
        { MatchPhase.StartCountdown, nameof(DebugEndMatch), true },
        { MatchPhase.Overtime, nameof(DebugEndMatch), true },
        { MatchPhase.End, nameof(DebugEndMatch), false },
        { MatchPhase.WaitingForPlayers, nameof(StartMatch), true },
        { MatchPhase.Match, nameof(StartMatch), false },
        { MatchPhase.End, nameof(StartMatch), true },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void DevelopmentControls_ApplyOnlyInTheirPhases(MatchPhase phase, string control, bool allowed)
    {
        var phases = new MatchPhases(MatchParts.RulesOf(MatchRuleRow.GameMode.TDM), null, Created);
        if (phase != MatchPhase.WaitingForPlayers)
        {
            phases.Enter(phase, Created);
        }

        // The last arm catches every other name, so a new control in Controls needs an arm of its
        // own or its row would test StartMatch.
        object message = control switch
        {
            nameof(DebugForceStart) => new DebugForceStart(),
            nameof(DebugEndMatch) => new DebugEndMatch(),
            _ => new StartMatch(),
        };
        Assert.Equal(allowed, phases.Allows(message));
    }

    /// <summary>
    /// A running match holds its bots for 30 s without humans, so 29 keeps them and 30 lets them
    /// go. After the end and on the practice ground they go at once, but only if there are members
    /// left to remove.
    /// </summary>
    public static TheoryData<int, MatchPhase, double, bool, bool, bool> BotsAlone => new()
    {
        // rules' length (0: practice), phase, seconds since the last human left, humans around, members left; bots go
        { 60, MatchPhase.Match, 0, true, true, false },
        { 60, MatchPhase.Match, 29, false, true, false },
        { 60, MatchPhase.Match, 30, false, true, true },
        { 60, MatchPhase.End, 0, false, true, true },
        { 0, MatchPhase.Match, 0, false, true, true },
        { 0, MatchPhase.Match, 0, false, false, false },
    };

    [Theory]
    [MemberData(nameof(BotsAlone))]
    public void Bots_AreLetGo_OnceNoHumanIsLeft_AtOnceOrAfterAWhile(int length, MatchPhase phase, double seconds, bool humans, bool members,
        bool letGo)
    {
        var phases = new MatchPhases(MatchParts.RulesOf(MatchRuleRow.GameMode.TDM, length: length), null, Created);
        if (length > 0)
        {
            phases.Enter(phase, Created);
        }

        // LetsBotsGo remembers when the humans left, so the order of calls matters: this one sees
        // a human, the next starts the wait at Created, and the last asks after the row's seconds.
        Assert.False(phases.LetsBotsGo(Created, humansAround: true, members));
        phases.LetsBotsGo(Created, humans, members);

        Assert.Equal(letGo, phases.LetsBotsGo(Created + NanoTime.Seconds(seconds), humans, members));
    }

    /// <summary>
    /// Had the wait run on from the first call, 40 s would be past the 30 and the bots would go.
    /// The human seen at 20 s resets it, so they stay at 40 and go by 70.
    /// </summary>
    [Fact]
    public void AHumanComingBack_StartsTheWaitForBotsAlone_Afresh()
    {
        var phases = new MatchPhases(MatchParts.RulesOf(MatchRuleRow.GameMode.TDM), null, Created);
        phases.Enter(MatchPhase.Match, Created);
        phases.LetsBotsGo(Created, humansAround: false, anyMember: true);
        phases.LetsBotsGo(Created + NanoTime.Seconds(20), humansAround: true, anyMember: true);

        Assert.False(phases.LetsBotsGo(Created + NanoTime.Seconds(40), humansAround: false, anyMember: true));
        Assert.True(phases.LetsBotsGo(Created + NanoTime.Seconds(70), humansAround: false, anyMember: true));
    }
}
