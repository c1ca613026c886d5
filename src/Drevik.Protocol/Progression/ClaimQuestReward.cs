using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Claims a quest's reward. Client to server.</summary>
[ProtoContract]
[Opcode(81)]
public sealed record ClaimQuestReward
{
    [ProtoMember(1)]
    public long QuestID { get; set; }

    /// <summary>Claim the doubled reward.</summary>
    [ProtoMember(2)]
    public bool Double { get; set; }
}
