using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>A matchmaking queue: one per mode, its maps all of that mode.</summary>
public sealed class MatchMakingRow : BaseRow
{
    /// <summary>Players in a full match, both teams together.</summary>
    [Range(1, 64)]
    public int PlayerCount;

    /// <summary>Seconds a player waits before the free places are filled with bots.</summary>
    [Range(0, 3600)]
    public int MaxWait;
    public InstanceRow[]? Maps;
}
