using System.Globalization;
using Drevik.Client.Session;
using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Protocol.Progression;

namespace Drevik.Client.Progression;

/// <summary>Marks newly gained customization items New in the notification tree, under "items/2/slot/type".</summary>
public sealed class InventoryNotifications : SingleInstance<InventoryNotifications>
{
    /// <summary>The item context of customization items.</summary>
    public const int InventoryContext = 2;

    /// <summary>Every customization mark: "items/2".</summary>
    public const string AllItemsPath = "items/2";

    /// <summary>The marks of one slot's items.</summary>
    public static string SlotPath(int slotID) => string.Format(CultureInfo.InvariantCulture, "items/2/{0}", slotID);

    /// <summary>The mark of one item type in its slot.</summary>
    public static string ItemPath(int slotID, int typeID) =>
        string.Format(CultureInfo.InvariantCulture, "items/{0}/{1}/{2}", InventoryContext, slotID, typeID);

    /// <summary>The mark of a held item, when it is a customization item that fits a slot.</summary>
    public static string? ItemPath(Item item)
    {
        if (item.Context != InventoryContext || BaseItemRow.Get<CustomizationItemRow>(item.TypeID) is not { } row)
            return null;
        SlotRow? slot = Array.Find(GameData.Slots, s => s.CompatibleWith != null && s.CompatibleWith == row.ItemType);
        return slot == null ? null : ItemPath(slot.ID, item.TypeID);
    }

    protected override void OnEnable()
    {
        Inventory.OnAdd += OnAdd;
        Inventory.OnRemove += OnRemove;
        Inventory.OnReplaced += OnReplaced;
        InstanceSystem.OnInstanceJoined += OnInstanceJoined;
    }

    protected override void OnDisable()
    {
        Inventory.OnAdd -= OnAdd;
        Inventory.OnRemove -= OnRemove;
        Inventory.OnReplaced -= OnReplaced;
        InstanceSystem.OnInstanceJoined -= OnInstanceJoined;
    }

    private static void OnAdd(Item item)
    {
        if (ItemPath(item) is { } path)
            Notifications.Instance?.Set(path, NotificationLibrary.New);
    }

    private static void OnRemove(Item item)
    {
        if (ItemPath(item) is { } path)
            Notifications.Instance?.Clear(path);
    }

    /// <summary>
    /// A full list replaces the whole subtree: marks of items it no longer holds go; those of items still held stay.
    /// </summary>
    private static void OnReplaced()
    {
        if (Notifications.Instance is not { } notifications || Inventory.Instance is not { } inventory)
            return;
        string[] kept = [.. inventory.Items.Values
            .Select(ItemPath).OfType<string>().Distinct()
            .Where(path => notifications.Get(Notification.Type.New, [path]).Count > 0)];
        notifications.Clear(AllItemsPath);
        foreach (string path in kept)
            notifications.Set(path, NotificationLibrary.New);
    }

    private static void OnInstanceJoined() => Notifications.Instance?.Clear(AllItemsPath);
}
