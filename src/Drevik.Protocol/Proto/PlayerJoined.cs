using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Proto;

/// <summary>A player entered the client's current instance. Server to client.</summary>
[ProtoContract]
[Opcode(0xFC00)]
public sealed record PlayerJoined
{
    /// <summary>User ID of the player.</summary>
    [ProtoMember(1)]
    public int ID { get; set; }
}
