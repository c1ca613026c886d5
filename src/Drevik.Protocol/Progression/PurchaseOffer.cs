using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Buys an offer. Client to server.</summary>
[ProtoContract]
[Opcode(121)]
public sealed record PurchaseOffer
{
    [ProtoMember(1)]
    public long ID { get; set; }
}
