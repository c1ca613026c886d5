using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>An inbox message. Server to client.</summary>
[ProtoContract]
[Opcode(110)]
public sealed record InboxMessage
{
    [ProtoMember(1)]
    public long ID { get; set; }

    /// <summary>Message date; the inbox lists messages by it.</summary>
    [ProtoMember(2)]
    public long Date { get; set; }

    [ProtoMember(3)]
    public bool Seen { get; set; }

    /// <summary>Named values; keys used by the client: "title", "body", "delete_claimed".</summary>
    [ProtoMember(4)]
    public List<MessageField> Fields { get; set; } = [];

    /// <summary>BundleRow.ID of each attachment.</summary>
    [ProtoMember(5)]
    public List<int> Attachments { get; set; } = [];
}
