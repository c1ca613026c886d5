using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>All inbox messages. Server to client.</summary>
[ProtoContract]
[Opcode(111)]
public sealed record Inbox
{
    [ProtoMember(1)]
    public List<InboxMessage> Messages { get; set; } = [];
}
