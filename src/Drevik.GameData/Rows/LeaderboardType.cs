namespace Drevik.Data.Rows;

/// <summary>What a leaderboard ranks; the same values as the leaderboard messages carry.</summary>
public enum LeaderboardType
{
    Rating = 0,
    Kills = 1,
    Wins = 2,
}
