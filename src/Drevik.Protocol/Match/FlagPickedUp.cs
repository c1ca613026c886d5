using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>A player carries a flag. Server to client.</summary>
[ProtoContract]
[Opcode(26)]
public sealed record FlagPickedUp
{
    [ProtoMember(1)]
    public int Player { get; set; }

    [ProtoMember(2)]
    public int Team { get; set; }
}
