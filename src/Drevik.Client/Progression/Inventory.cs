using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Protocol.Progression;
using InventoryMessage = Drevik.Protocol.Progression.Inventory;

namespace Drevik.Client.Progression;

/// <summary>
/// The client's copy of what the player owns, item stacks by the server's 64-bit item ids. Only the server's
/// messages change it; every screen reads balances, experience and owned skins from here.
/// </summary>
public sealed class Inventory : SingleInstance<Inventory>
{
    /// <summary>Stacks kept; a server naming more grows nothing.</summary>
    public const int MaxItems = 8192;

    private readonly Dictionary<long, Item> m_items = [];

    /// <summary>A stack was gained.</summary>
    public static event Action<Item>? OnAdd;

    /// <summary>A stack's size changed (it may have reached 0 and still be held).</summary>
    public static event Action<Item>? OnChange;

    /// <summary>A stack was removed.</summary>
    public static event Action<Item>? OnRemove;

    /// <summary>A full list replaced everything; no add events are raised for its items.</summary>
    public static event Action? OnReplaced;

    public IReadOnlyDictionary<long, Item> Items => m_items;

    /// <summary>The first stack of the type, in the map's order.</summary>
    public long? FirstOrDefault(int typeID)
    {
        foreach (Item item in m_items.Values)
        {
            if (item.TypeID == typeID)
                return item.ItemID;
        }
        return null;
    }

    /// <summary>The amount held over every stack of the type.</summary>
    public long Count(int typeID) => Sum(typeID, anyEvent: true, null);

    /// <summary>The amount held over the stacks of the type that belong to exactly that event (none: account-wide stacks).</summary>
    public long Count(int typeID, long? eventID) => Sum(typeID, anyEvent: false, eventID);

    /// <summary>Whether any stack of the type is held, an empty one included.</summary>
    public bool Contains(int typeID) => m_items.Values.Any(item => item.TypeID == typeID);

    public bool Contains(int typeID, long? eventID) => m_items.Values.Any(item => item.TypeID == typeID && item.EventID == eventID);

    protected override void OnCreated()
    {
        NetClient.Listen<InventoryMessage>(OnInventory);
        NetClient.Listen<ItemGained>(OnItemGained);
        NetClient.Listen<ItemStackSizeChanged>(OnItemStackSizeChanged);
        NetClient.Listen<ItemRemoved>(OnItemRemoved);
        NetClient.Listen<GainedItemBundle>(OnGainedItemBundle);
    }

    protected override void OnDestroyed() => NetClient.RemoveListeners(this);

    private long Sum(int typeID, bool anyEvent, long? eventID)
    {
        // Saturating, whatever sizes a server names.
        Int128 total = 0;
        foreach (Item item in m_items.Values)
        {
            if (item.TypeID == typeID && (anyEvent || item.EventID == eventID))
                total += item.StackSize;
        }
        return long.CreateSaturating(total);
    }

    private void OnInventory(InventoryMessage inventory)
    {
        m_items.Clear();
        foreach (Item item in inventory.Items.Take(MaxItems))
            m_items[item.ItemID] = item;
        OnReplaced?.Invoke();
    }

    private void OnItemGained(ItemGained gained)
    {
        if (gained.Item is not { } item)
            return;
        // A stack named again is taken as the server's newer word on it, not as a second gain.
        if (m_items.ContainsKey(item.ItemID))
        {
            m_items[item.ItemID] = item;
            OnChange?.Invoke(item);
            return;
        }
        if (m_items.Count >= MaxItems)
        {
            Log.Warning($"Inventory full, item {item.ItemID} not kept");
            return;
        }
        m_items.Add(item.ItemID, item);
        OnAdd?.Invoke(item);
    }

    private void OnItemStackSizeChanged(ItemStackSizeChanged changed)
    {
        if (!m_items.TryGetValue(changed.ItemID, out Item? item))
            return;
        item.StackSize = long.CreateSaturating((Int128)item.StackSize + changed.Delta);
        OnChange?.Invoke(item);
    }

    private void OnItemRemoved(ItemRemoved removed)
    {
        if (m_items.Remove(removed.ItemID, out Item? item))
            OnRemove?.Invoke(item);
    }

    private static void OnGainedItemBundle(GainedItemBundle bundle)
    {
        if (DialogManager.Instance != null && bundle.Content is { Count: > 0 } content)
            RewardsDialog.Create(content).Show();
    }
}
