using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Several quest changes. Server to client.</summary>
[ProtoContract]
[Opcode(109)]
public sealed record MultipleQuestChanges
{
    [ProtoMember(1)]
    public List<QuestChange> Changes { get; set; } = [];
}
