/*
 * Describes one item instance embedded in Inventory and ItemGained, with no opcode of its own.
 */
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>An item instance in the inventory.</summary>
[ProtoContract]
public sealed record Item
{
    /// <summary>Item instance.</summary>
    [ProtoMember(1)]
    public long ItemID { get; set; }

    /// <summary>BaseItemRow.ID.</summary>
    [ProtoMember(2)]
    public int TypeID { get; set; }

    [ProtoMember(3)]
    public int Context { get; set; }

    /// <summary>
    /// Null when the field is absent, which stays distinct from event 0.
    /// </summary>
    [ProtoMember(4)]
    public long? EventID { get; set; }

    /// <summary>
    /// ItemStackSizeChanged carries a delta to this, not a new total.
    /// </summary>
    [ProtoMember(5)]
    public long StackSize { get; set; }
}
