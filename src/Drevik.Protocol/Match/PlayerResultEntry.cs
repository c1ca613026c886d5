using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>A player's line in the match result.</summary>
[ProtoContract]
public sealed record PlayerResultEntry
{
    [ProtoMember(1)]
    public int PlayerID { get; set; }

    [ProtoMember(2)]
    public long Score { get; set; }

    [ProtoMember(3)]
    public long Kills { get; set; }

    [ProtoMember(4)]
    public long Deaths { get; set; }

    /// <summary>Enemy flags the player brought home.</summary>
    [ProtoMember(9)]
    public long Captures { get; set; }

    /// <summary>Rating before the match.</summary>
    [ProtoMember(7)]
    public long OldRating { get; set; }

    /// <summary>Rating change from the match.</summary>
    [ProtoMember(8)]
    public long RatingChange { get; set; }
}
