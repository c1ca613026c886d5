using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Development command: send an inbox message. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(116, Debug = true)]
public sealed record DebugSendInboxMessage
{
    [ProtoMember(1)]
    public List<MessageField> Fields { get; set; } = [];

    [ProtoMember(2)]
    public List<int> Attachments { get; set; } = [];
}
