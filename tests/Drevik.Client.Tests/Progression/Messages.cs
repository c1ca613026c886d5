/*
 * Builds each server message in a single expression, so that a test can pass several to the host's
 * Deliver in order. Stack is the base of the item messages: Full wraps any number of its items and
 * Gained wraps one.
 */
using Drevik.Protocol.Progression;
using InventoryMessage = Drevik.Protocol.Progression.Inventory;

namespace Drevik.Client.Tests.Progression;

/// <summary>Short makers of the server's progression messages, for tables of message sequences.</summary>
public static class Messages
{
    public const int XP = 2;
    public const int Bucks = 3;
    public const int CharacterBrakk = 1002;
    public const int CharacterOriel = 1003;
    public const int HookTalon = 4002;
    public const int HookFluke = 4003;

    public static Item Stack(long id, int type, long size = 1, int context = 2, long? eventID = null) =>
        new() { ItemID = id, TypeID = type, StackSize = size, Context = context, EventID = eventID };

    public static InventoryMessage Full(params Item[] items) => new() { Items = [.. items] };

    public static ItemGained Gained(long id, int type, long size = 1, int context = 2, long? eventID = null) =>
        new() { Item = Stack(id, type, size, context, eventID) };

    /// <summary>
    /// Carries the difference, not the new size: 25 on a stack of 100 makes 125.
    /// </summary>
    public static ItemStackSizeChanged Changed(long id, long delta) => new() { ItemID = id, Delta = delta };

    public static ItemRemoved Removed(long id) => new() { ItemID = id };

    /// <summary>
    /// ItemID holds an item type here, not a stack's long ID as in the other messages; null empties
    /// the slot.
    /// </summary>
    public static EquippedItemChanged Equipped(int slot, int? type) => new() { SlotID = slot, ItemID = type };
}
