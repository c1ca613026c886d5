using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>A leaderboard. Server to client.</summary>
[ProtoContract]
[Opcode(55)]
public sealed record Leaderboard
{
    [ProtoMember(3)]
    public LeaderboardType Type { get; set; }

    [ProtoMember(4)]
    public long? EventID { get; set; }

    /// <summary>Number of ranked players.</summary>
    [ProtoMember(5)]
    public int TotalEntries { get; set; }

    /// <summary>Best entries.</summary>
    [ProtoMember(1)]
    public List<LeaderboardEntry> TopLeaderboard { get; set; } = [];

    /// <summary>Entries around the player.</summary>
    [ProtoMember(2)]
    public List<LeaderboardEntry> NearLeaderboard { get; set; } = [];

    [ProtoAfterDeserialization]
    private void Validate() => EnumCheck.Defined(Type);
}
