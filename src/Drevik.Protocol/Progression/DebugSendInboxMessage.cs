using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Development command: send an inbox message. Neither sent nor handled by the client.</summary>
[ProtoContract]
public sealed record DebugSendInboxMessage
{
    [ProtoMember(1)]
    public List<MessageField> Fields { get; set; } = [];

    [ProtoMember(2)]
    public List<int> Attachments { get; set; } = [];
}
