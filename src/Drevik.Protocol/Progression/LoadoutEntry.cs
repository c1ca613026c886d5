using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>The item type equipped in one loadout slot.</summary>
[ProtoContract]
public sealed record LoadoutEntry
{
    /// <summary>SlotRow.ID.</summary>
    [ProtoMember(1)]
    public int Slot { get; set; }

    /// <summary>BaseItemRow.ID.</summary>
    [ProtoMember(2)]
    public int ItemTypeID { get; set; }
}
