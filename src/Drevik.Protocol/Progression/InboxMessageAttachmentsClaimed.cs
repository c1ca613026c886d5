using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>An inbox message's attachments were claimed. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(114)]
public sealed record InboxMessageAttachmentsClaimed
{
    [ProtoMember(1)]
    public long ID { get; set; }
}
