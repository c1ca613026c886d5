using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Marks an inbox message seen. Client to server.</summary>
[ProtoContract]
[Opcode(112)]
public sealed record SetInboxMessageSeen
{
    [ProtoMember(1)]
    public long ID { get; set; }
}
