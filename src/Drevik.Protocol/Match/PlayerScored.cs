using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>A player scored. Server to client.</summary>
[ProtoContract]
[Opcode(27)]
public sealed record PlayerScored
{
    [ProtoMember(1)]
    public int Player { get; set; }
}
