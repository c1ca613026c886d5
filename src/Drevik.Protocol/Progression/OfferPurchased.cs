using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>An offer was bought. Server to client.</summary>
[ProtoContract]
[Opcode(122)]
public sealed record OfferPurchased
{
    [ProtoMember(1)]
    public long ID { get; set; }
}
