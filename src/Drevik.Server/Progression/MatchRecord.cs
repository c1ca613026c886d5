using Drevik.Server.Progression.Rules;

namespace Drevik.Server.Progression;

/// <summary>One player's share of a finished match, as the account's statistics take it in.</summary>
[GenerateSerializer, Immutable]
public sealed record MatchRecord
{
    [Id(0)]
    public long Kills { get; init; }

    [Id(1)]
    public long Deaths { get; init; }

    [Id(2)]
    public long Score { get; init; }

    [Id(3)]
    public long FlagsCaptured { get; init; }

    [Id(4)]
    public long DamageDealt { get; init; }

    [Id(5)]
    public long DamageTaken { get; init; }

    /// <summary>Won, lost or tied; none for a match without sides.</summary>
    [Id(6)]
    public MatchVerdict Verdict { get; init; }

    /// <summary>Metres moved on foot and in the air, and metres reeled in on the hook.</summary>
    [Id(7)]
    public long MoveDistance { get; init; }

    [Id(8)]
    public long ReelingDistance { get; init; }

    [Id(9)]
    public long Experience { get; init; }

    /// <summary>The rating the match worked out for the player; null when it rated nobody.</summary>
    [Id(10)]
    public Glicko2Rating? Rating { get; init; }
}
