using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Claims the rewards of several quests. Client to server.</summary>
[ProtoContract]
[Opcode(107)]
public sealed record ClaimMultipleQuestRewards
{
    [ProtoMember(1)]
    public List<long> QuestIDs { get; set; } = [];
}
