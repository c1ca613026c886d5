using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Claims an inbox message's attachments. Client to server.</summary>
[ProtoContract]
[Opcode(113)]
public sealed record ClaimInboxMessageAttachments
{
    [ProtoMember(1)]
    public long ID { get; set; }
}
