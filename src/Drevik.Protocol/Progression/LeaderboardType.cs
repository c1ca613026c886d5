/*
 * Selects the ranking in RequestLeaderboard and Leaderboard; an omitted field reads as Rating.
 */
namespace Drevik.Protocol.Progression;

/// <summary>A leaderboard.</summary>
public enum LeaderboardType
{
    Rating = 0,
    Kills = 1,
    Wins = 2,
}
