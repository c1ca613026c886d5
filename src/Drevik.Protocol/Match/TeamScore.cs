/*
 * Shares its tags and field types with PlayerScore, so only the opcode, 19 against 51, tells the
 * two bodies apart.
 */
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>A team's running score. Server to client.</summary>
[ProtoContract]
[Opcode(19)]
public sealed record TeamScore
{
    [ProtoMember(1)]
    public int TeamID { get; set; }

    [ProtoMember(2)]
    public long Score { get; set; }

    [ProtoMember(3)]
    public long Kills { get; set; }

    [ProtoMember(4)]
    public long Deaths { get; set; }
}
