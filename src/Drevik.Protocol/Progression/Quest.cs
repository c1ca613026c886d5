/*
 * Gives a quest's full state under opcode 77 or inside the Quests list; later messages refer to it
 * by QuestID.
 */
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>A quest of the player. Server to client.</summary>
[ProtoContract]
[Opcode(77)]
public sealed record Quest
{
    [ProtoMember(1)]
    public long QuestID { get; set; }

    /// <summary>QuestRow.ID.</summary>
    [ProtoMember(2)]
    public int TypeID { get; set; }

    /// <summary>
    /// QuestProgressed carries a delta to this value.
    /// </summary>
    [ProtoMember(3)]
    public long Progress { get; set; }

    /// <summary>
    /// Bits combine, so Active with Seen is 1 + 32 = 33.
    /// </summary>
    [ProtoMember(4)]
    public QuestState State { get; set; }

    [ProtoMember(5)]
    public long? EventID { get; set; }

    [ProtoAfterDeserialization]
    private void Validate() => EnumCheck.Flags(State);
}
