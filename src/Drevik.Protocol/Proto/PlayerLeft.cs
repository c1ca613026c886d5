using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Proto;

/// <summary>A player left the client's current instance. Server to client.</summary>
[ProtoContract]
[Opcode(0xFC01)]
public sealed record PlayerLeft
{
    /// <summary>User ID of the player.</summary>
    [ProtoMember(1)]
    public int ID { get; set; }
}
