using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>All quests. Server to client.</summary>
[ProtoContract]
[Opcode(98)]
public sealed record Quests
{
    [ProtoMember(1)]
    public List<Quest> Entries { get; set; } = [];
}
