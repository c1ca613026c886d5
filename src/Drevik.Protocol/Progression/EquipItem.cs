using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Equips an item in a loadout slot. Client to server.</summary>
[ProtoContract]
[Opcode(90)]
public sealed record EquipItem
{
    /// <summary>SlotRow.ID.</summary>
    [ProtoMember(1)]
    public int Slot { get; set; }

    /// <summary>Item instance to equip.</summary>
    [ProtoMember(2)]
    public long? ItemID { get; set; }
}
