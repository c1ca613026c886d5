using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>An offer is gone. Server to client.</summary>
[ProtoContract]
[Opcode(120)]
public sealed record RemoveOffer
{
    [ProtoMember(1)]
    public long ID { get; set; }
}
