using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Several quest states changed. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(108)]
public sealed record MultipleQuestStatesChanged
{
    [ProtoMember(1)]
    public List<QuestStateChanged> Changes { get; set; } = [];
}
