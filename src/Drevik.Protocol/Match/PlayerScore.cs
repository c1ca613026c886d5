/*
 * Carries one player's score, kills and deaths as protobuf fields, where a number omitted from the
 * body reads as 0.
 */
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>A player's running score. Server to client.</summary>
[ProtoContract]
[Opcode(51)]
public sealed record PlayerScore
{
    [ProtoMember(1)]
    public int PlayerID { get; set; }

    [ProtoMember(2)]
    public long Score { get; set; }

    [ProtoMember(3)]
    public long Kills { get; set; }

    [ProtoMember(4)]
    public long Deaths { get; set; }
}
