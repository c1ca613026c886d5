using Drevik.Data.Rows;

namespace Drevik.Server.Match;

/// <summary>
/// Smaller and shorter matches than the tables make, for tests and for trying a whole round in a minute: the
/// queues' size and maximum wait, and the start countdown, length and overtime of every match. The practice ground
/// keeps its rules. A field left at 0 keeps the tables' value.
/// </summary>
public sealed record QuickMatches
{
    /// <summary>Players in a full match, both teams together; bots fill what players leave free.</summary>
    public int PlayerCount { get; init; }

    /// <summary>Seconds the longest waiting player waits before bots fill the match.</summary>
    public int MaxWait { get; init; } = 5;

    /// <summary>Seconds of the start countdown.</summary>
    public int Countdown { get; init; } = 5;

    /// <summary>Seconds a match runs before it ends (or goes into overtime).</summary>
    public int Length { get; init; } = 60;

    /// <summary>Seconds of overtime, where the rules have overtime.</summary>
    public int OvertimeLength { get; init; } = 10;

    /// <summary>The queues with this size and wait.</summary>
    public IReadOnlyList<MatchMakingRow> Apply(IEnumerable<MatchMakingRow> queues) =>
    [
        .. queues.Select(queue => new MatchMakingRow
        {
            PlayerCount = PlayerCount > 0 ? PlayerCount : queue.PlayerCount,
            MaxWait = MaxWait > 0 ? MaxWait : queue.MaxWait,
            Maps = queue.Maps,
        }),
    ];

    public int CountdownOf(MatchRuleRow rules) => Countdown > 0 ? Countdown : rules.Countdown;

    public int LengthOf(MatchRuleRow rules) => Length > 0 ? Length : rules.Length;

    public int OvertimeLengthOf(MatchRuleRow rules) => OvertimeLength > 0 ? OvertimeLength : rules.OvertimeLength;
}
