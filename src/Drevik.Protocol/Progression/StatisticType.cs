/*
 * Numbers the kinds of statistic from 1, so the 0 of an omitted field matches none.
 */
namespace Drevik.Protocol.Progression;

/// <summary>A kind of player statistic.</summary>
public enum StatisticType
{
    Kills = 1,
    Deaths = 2,
    Score = 3,
    FlagsCaptured = 4,
    DamageDealt = 5,
    DamageTaken = 6,
    Wins = 7,
    Losses = 8,
    Ties = 9,
    Matches = 10,
    MoveDistance = 11,
    ReelingDistance = 12,
}
