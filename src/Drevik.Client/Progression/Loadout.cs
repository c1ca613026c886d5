using Drevik.Client.Session;
using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Net;
using Drevik.Protocol.Progression;
using LoadoutMessage = Drevik.Protocol.Progression.Loadout;

namespace Drevik.Client.Progression;

/// <summary>
/// The item type the player wears in each slot, as the server last said; a slot it names nothing for wears the
/// slot's default item. Equipping asks the server, and the copy changes when its answer arrives.
/// </summary>
public sealed class Loadout : SingleInstance<Loadout>
{
    public const int SlotAvatar = 0;
    public const int SlotAvatarFrame = 1;
    public const int SlotCharacter = 2;
    public const int SlotHook = 3;

    /// <summary>Entries kept; there are a few dozen slots.</summary>
    public const int MaxEntries = 64;

    private LoadoutEntry[] m_loadout = [];

    /// <summary>A slot changed; the item it now resolves to (none for a data error).</summary>
    public static event Action<int, CustomizationItemRow?>? OnChange;

    public IReadOnlyList<LoadoutEntry> Entries => m_loadout;

    /// <summary>The item of the player's own loadout in the slot.</summary>
    public T? Get<T>(int slotID) where T : CustomizationItemRow => Get<T>(slotID, m_loadout);

    /// <summary>
    /// The item a loadout (anyone's) puts in the slot: the first entry for the slot when its item is a
    /// <typeparamref name="T"/>, else none; the slot's default item when no entry names the slot.
    /// </summary>
    public static T? Get<T>(int slotID, IReadOnlyList<LoadoutEntry>? loadout) where T : CustomizationItemRow
    {
        if (loadout != null)
        {
            foreach (LoadoutEntry entry in loadout)
            {
                if (entry.Slot == slotID)
                    return BaseItemRow.Get<T>(entry.ItemTypeID);
            }
        }
        return Array.Find(GameData.Slots, slot => slot.ID == slotID)?.DefaultItem as T;
    }

    /// <summary>Asks the server to put the owned stack in the slot; none asks for the slot's default item.</summary>
    public static void Equip(int slot, long? itemID) =>
        NetClient.Send(new EquipItem { Slot = slot, ItemID = itemID }, Channel.Type.Reliable);

    protected override void OnCreated()
    {
        NetClient.Listen<LoadoutMessage>(loadout => m_loadout = [.. loadout.Entries.Take(MaxEntries)]);
        NetClient.Listen<EquippedItemChanged>(OnEquippedItemChanged);
    }

    protected override void OnDestroyed() => NetClient.RemoveListeners(this);

    private void OnEquippedItemChanged(EquippedItemChanged changed)
    {
        if (changed.ItemID is int typeID)
        {
            int index = Array.FindIndex(m_loadout, entry => entry.Slot == changed.SlotID);
            if (index >= 0)
                m_loadout[index].ItemTypeID = typeID;
            else if (m_loadout.Length < MaxEntries)
                m_loadout = [.. m_loadout, new LoadoutEntry { Slot = changed.SlotID, ItemTypeID = typeID }];
        }
        else
        {
            m_loadout = Array.FindAll(m_loadout, entry => entry.Slot != changed.SlotID);
        }
        OnChange?.Invoke(changed.SlotID, Get<CustomizationItemRow>(changed.SlotID));
    }
}
