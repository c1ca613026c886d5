/*
 * Replaces a quest's state bits, sent alone under opcode 80 or nested in QuestChange and
 * MultipleQuestStatesChanged.
 */
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>A quest's state changed. Server to client.</summary>
[ProtoContract]
[Opcode(80)]
public sealed record QuestStateChanged
{
    [ProtoMember(1)]
    public long QuestID { get; set; }

    /// <summary>
    /// Complete with Claimed is 2 + 4 = 6.
    /// </summary>
    [ProtoMember(2)]
    public QuestState State { get; set; }

    [ProtoAfterDeserialization]
    private void Validate() => EnumCheck.Flags(State);
}
