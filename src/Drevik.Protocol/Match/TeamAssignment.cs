using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>A player's team. Server to client.</summary>
[ProtoContract]
[Opcode(17)]
public sealed record TeamAssignment
{
    [ProtoMember(1)]
    public int PlayerID { get; set; }

    [ProtoMember(2)]
    public int TeamID { get; set; }
}
