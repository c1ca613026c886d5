using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;

namespace Drevik.Server.Match;

/// <summary>
/// The phases of a match and when each ends: waiting for the players found for it, the start countdown, the match,
/// overtime on a level score where the rules have it, and the results. The practice ground has no phases.
/// </summary>
public sealed class MatchPhases
{
    /// <summary>How long a match may run on with nobody but bots in it before they are let go.</summary>
    public static readonly NanoTime BotsAlone = NanoTime.Seconds(30);

    private readonly MatchRuleRow m_rules;
    private readonly QuickMatches? m_quickMatches;
    private readonly NanoTime m_createdAt;
    private NanoTime? m_humansGoneAt;
    private int? m_lengthOverride;

    public MatchPhases(MatchRuleRow rules, QuickMatches? quickMatches, NanoTime createdAt)
    {
        m_rules = rules;
        m_quickMatches = quickMatches;
        m_createdAt = createdAt;
        Phase = IsPractice ? null : MatchPhase.WaitingForPlayers;
    }

    /// <summary>No phases and no score: the practice ground.</summary>
    public bool IsPractice => m_rules.Length <= 0;

    /// <summary>The current phase; null on the practice ground.</summary>
    public MatchPhase? Phase { get; private set; }

    /// <summary>When the current phase ends, if it has an end.</summary>
    public NanoTime? Ends { get; private set; }

    /// <summary>Characters exist: on the practice ground always, in a match from the countdown to the end.</summary>
    public bool MaySpawn => Phase is null or MatchPhase.StartCountdown or MatchPhase.Match or MatchPhase.Overtime;

    /// <summary>Kills, flags and damage count: on the practice ground, in the match and in overtime.</summary>
    public bool Scoring => Phase is null or MatchPhase.Match or MatchPhase.Overtime;

    /// <summary>Bots move: on the practice ground and from the countdown until the results.</summary>
    public bool BotsMove => Phase is not (MatchPhase.WaitingForPlayers or MatchPhase.End);

    /// <summary>The current phase as clients learn it.</summary>
    public MatchState State => new() { Phase = Phase!.Value, EndTimestamp = Ends?.Ticks };

    private int CountdownSeconds => m_quickMatches?.CountdownOf(m_rules) ?? m_rules.Countdown;

    private int LengthSeconds => m_quickMatches?.LengthOf(m_rules) ?? m_rules.Length;

    private int OvertimeSeconds => m_quickMatches?.OvertimeLengthOf(m_rules) ?? m_rules.OvertimeLength;

    /// <summary>
    /// The phase the match goes into at <paramref name="now"/>, if any: the countdown once a human is in and everyone
    /// found has come (or waited long enough), the match after the countdown, then overtime where the rules have it
    /// while no side <paramref name="leader"/> is ahead, and the end at the time, at the first lead in overtime, or
    /// as soon as the <paramref name="best"/> side's score or captures reach the rules' limit.
    /// </summary>
    public MatchPhase? Next(NanoTime now, bool humanPresent, bool allArrived, int leader, (long Score, long Captures) best = default) => Phase switch
    {
        MatchPhase.WaitingForPlayers when humanPresent && (allArrived || now - m_createdAt >= MatchContext.WaitForPlayers) =>
            MatchPhase.StartCountdown,
        MatchPhase.StartCountdown when now >= Ends => MatchPhase.Match,
        MatchPhase.Match when Reached(m_rules.ScoreLimit, best.Score) || Reached(m_rules.CaptureLimit, best.Captures) => MatchPhase.End,
        MatchPhase.Match when now >= Ends => m_rules.Overtime && OvertimeSeconds > 0 && leader == Teams.Neutral
            && !m_rules.Mode.HasFlag(MatchRuleRow.GameMode.FFA) ? MatchPhase.Overtime : MatchPhase.End,
        MatchPhase.Overtime when now >= Ends || leader != Teams.Neutral => MatchPhase.End,
        _ => null,
    };

    private static bool Reached(int limit, long value) => limit > 0 && value >= limit;

    /// <summary>The results have been shown long enough: everyone goes back to the lobby.</summary>
    public bool IsOver(NanoTime now) => Phase == MatchPhase.End && now >= Ends;

    /// <summary>
    /// Goes into <paramref name="phase"/> for its length: the rules' (or a restart's), the results' time for the end,
    /// or <paramref name="countdown"/> for a start countdown when given.
    /// </summary>
    public void Enter(MatchPhase phase, NanoTime now, NanoTime? countdown = null)
    {
        Ends = now + phase switch
        {
            MatchPhase.StartCountdown => countdown ?? NanoTime.Seconds(CountdownSeconds),
            MatchPhase.Match => NanoTime.Seconds(m_lengthOverride ?? LengthSeconds),
            MatchPhase.Overtime => NanoTime.Seconds(OvertimeSeconds),
            MatchPhase.End => MatchContext.ResultsShown,
            _ => throw new ArgumentOutOfRangeException(nameof(phase), phase, "A match never goes back to waiting"),
        };
        Phase = phase;
    }

    /// <summary>A new round on the same instance: the match lasts <paramref name="seconds"/>, or the rules' length for 0.</summary>
    public void Restart(int seconds) => m_lengthOverride = seconds > 0 ? seconds : null;

    /// <summary>Whether a development control applies now.</summary>
    public bool Allows(object control) => control switch
    {
        DebugForceStart => Phase == MatchPhase.WaitingForPlayers,
        DebugEndMatch => Phase is MatchPhase.StartCountdown or MatchPhase.Match or MatchPhase.Overtime,
        StartMatch => Phase is MatchPhase.WaitingForPlayers or MatchPhase.End,
        _ => false,
    };

    /// <summary>
    /// Whether the bots are let go at <paramref name="now"/>, with no human in or on the way: on the practice ground
    /// at once, after the end at once, in a match after <see cref="BotsAlone"/>. While they are, the match stands still.
    /// </summary>
    public bool LetsBotsGo(NanoTime now, bool humansAround, bool anyMember)
    {
        if (humansAround)
        {
            m_humansGoneAt = null;
            return false;
        }

        m_humansGoneAt ??= now;
        return Phase == MatchPhase.End || now - m_humansGoneAt.Value >= BotsAlone || (IsPractice && anyMember);
    }
}
