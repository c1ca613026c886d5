using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>How many entries a leaderboard reply carries: the top, and those just above and below the player.</summary>
public sealed class LeaderboardRow : BaseRow
{
    public LeaderboardType Type;
    public string? Name;
    public int TopEntries;
    public int NearAboveEntries;
    public int NearBelowEntries;
    public int EventTopEntries;
    public int EventNearAboveEntries;
    public int EventNearBelowEntries;
}
