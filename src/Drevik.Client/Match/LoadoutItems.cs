using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Protocol.Progression;

namespace Drevik.Client.Match;

/// <summary>The items a loadout puts in its slots, each falling back to its slot's default item.</summary>
public static class LoadoutItems
{
    public const int SlotCharacter = 2;
    public const int SlotHook = 3;

    /// <summary>The item of type <typeparamref name="T"/> in the slot, else the slot's default, else none.</summary>
    public static T? Equipped<T>(IReadOnlyList<LoadoutEntry> loadout, int slot) where T : CustomizationItemRow
    {
        foreach (LoadoutEntry entry in loadout)
        {
            if (entry.Slot == slot && BaseItemRow.Get<T>(entry.ItemTypeID) is { } item)
                return item;
        }
        return Array.Find(GameData.Slots, s => s.ID == slot)?.DefaultItem as T;
    }

    public static CharacterItemRow? Character(IReadOnlyList<LoadoutEntry> loadout) =>
        Equipped<CharacterItemRow>(loadout, SlotCharacter);

    public static HookItemRow? Hook(IReadOnlyList<LoadoutEntry> loadout) => Equipped<HookItemRow>(loadout, SlotHook);
}
