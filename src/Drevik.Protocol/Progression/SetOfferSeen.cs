using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Marks an offer seen. Client to server.</summary>
[ProtoContract]
[Opcode(129)]
public sealed record SetOfferSeen
{
    [ProtoMember(1)]
    public long OfferID { get; set; }
}
