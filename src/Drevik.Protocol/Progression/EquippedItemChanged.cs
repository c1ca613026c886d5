using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>The item in a loadout slot changed. Server to client.</summary>
[ProtoContract]
[Opcode(95)]
public sealed record EquippedItemChanged
{
    /// <summary>SlotRow.ID.</summary>
    [ProtoMember(1)]
    public int SlotID { get; set; }

    [ProtoMember(2)]
    public int? ItemID { get; set; }
}
