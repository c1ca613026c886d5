using Drevik.Data.Rows;

namespace Drevik.Server.Progression;

/// <summary>
/// The inventory and loadout rules over one account's state: stacks made and grown within their limits, bundles
/// opened, items equipped only when held and fitting the slot. Every change is noted in the update for the client.
/// </summary>
public sealed class AccountBook(int userID, AccountState state)
{
    public const int CustomizationContext = 2;
    public const int SeasonTokenContext = 3;
    public const int BoosterContext = 4;
    public const int OtherContext = 1;

    /// <summary>Levels of nested bundles followed, at most: the tables could, by mistake, make a bundle hold itself.</summary>
    private const int MaxBundleDepth = 16;

    public AccountState State { get; } = state;

    /// <summary>The bundle every new account is given.</summary>
    public const string WelcomeBundle = "welcome_gift";

    /// <summary>
    /// A fresh account: every slot holds its default item, the character slot the tuning's default character, and the
    /// welcome bundle is given, when the tables have one.
    /// </summary>
    public void SetUp(ConfigRow config, IEnumerable<SlotRow> slots, IEnumerable<BundleRow> bundles, Random random)
    {
        foreach (SlotRow slot in slots)
        {
            if (slot.DefaultItem is { } item)
            {
                State.Loadout[slot.ID] = item.ID;
            }
        }

        if (BaseItemRow.Get<CharacterItemRow>(config.DefaultCharacter) is { } character && SlotOf(character) is { } characterSlot)
        {
            State.Loadout[characterSlot.ID] = character.ID;
        }

        if (bundles.FirstOrDefault(bundle => bundle.IDText == WelcomeBundle) is { } welcome)
        {
            Open(welcome, null, random, new AccountUpdate());
        }

        State.Created = true;
    }

    /// <summary>
    /// <paramref name="count"/> of <paramref name="row"/> given: onto the stack of the same item and event up to the
    /// item's limit, else as a new stack. A customization item already held is not given again. Returns what was given.
    /// </summary>
    public long Give(BaseItemRow row, long count, long? eventID, AccountUpdate update)
    {
        if (count <= 0)
        {
            return 0;
        }

        long? forEvent = row.Event ? eventID : null;
        OwnedItem? stack = State.Items.Find(item => item.TypeID == row.ID && item.EventID == forEvent);
        long limit = row.MaxStack ?? long.MaxValue;
        long held = stack?.StackSize ?? 0;
        long given = Math.Min(count, limit - Math.Min(held, limit));
        if (given <= 0)
        {
            return 0;
        }

        if (stack is null)
        {
            stack = new OwnedItem { ItemID = NextItemID(), TypeID = row.ID, Context = ContextOf(row), EventID = forEvent, StackSize = given };
            State.Items.Add(stack);
            update.Gained.Add(stack);
        }
        else
        {
            stack.StackSize += given;
            update.Changed.Add(new StackChange(stack.ItemID, given));
        }

        return given;
    }

    /// <summary>Everything a bundle gives: its item, its nested bundles, and one weighted pick of its chance bundles.</summary>
    public GrantedBundle Open(BundleRow bundle, long? eventID, Random random, AccountUpdate update) => Open(bundle, eventID, random, update, 0);

    /// <summary>
    /// Equips the held stack <paramref name="itemID"/> in <paramref name="slot"/>, or the slot's default when null;
    /// false, and nothing changed, for an unknown slot, a stack not held or an item of another slot.
    /// </summary>
    public bool Equip(SlotRow slot, long? itemID, AccountUpdate update)
    {
        if (itemID is null)
        {
            State.Loadout.Remove(slot.ID);
            update.Equipped.Add(new SlotChange(slot.ID, null));
            return true;
        }

        if (State.Items.Find(item => item.ItemID == itemID.Value) is not { } held
            || BaseItemRow.Get<CustomizationItemRow>(held.TypeID) is not { } row
            || row.ItemType is null || row.ItemType != slot.CompatibleWith)
        {
            return false;
        }

        State.Loadout[slot.ID] = row.ID;
        update.Equipped.Add(new SlotChange(slot.ID, row.ID));
        return true;
    }

    /// <summary>Takes a stack away; a slot that showed it goes back to its default.</summary>
    public bool Remove(long itemID, AccountUpdate update)
    {
        int index = State.Items.FindIndex(item => item.ItemID == itemID);
        if (index < 0)
        {
            return false;
        }

        OwnedItem removed = State.Items[index];
        State.Items.RemoveAt(index);
        update.Removed.Add(itemID);
        foreach ((int slot, int typeID) in State.Loadout.ToArray())
        {
            if (typeID == removed.TypeID && !State.Items.Exists(item => item.TypeID == typeID))
            {
                State.Loadout.Remove(slot);
                update.Equipped.Add(new SlotChange(slot, null));
            }
        }

        return true;
    }

    /// <summary>The sum of the stacks of an item row: for experience, the account's total.</summary>
    public long Count(int typeID) => State.Items.Where(item => item.TypeID == typeID).Sum(item => item.StackSize);

    /// <summary>The one slot whose items are of this row's kind.</summary>
    public static SlotRow? SlotOf(CustomizationItemRow row) =>
        Array.Find(Data.GameData.Slots, slot => slot.CompatibleWith is not null && slot.CompatibleWith == row.ItemType);

    private static int ContextOf(BaseItemRow row) => row switch
    {
        CustomizationItemRow => CustomizationContext,
        TokenItemRow => SeasonTokenContext,
        BoosterItemRow => BoosterContext,
        _ => OtherContext,
    };

    /// <summary>Ids no other account's stacks share: the user id above, a count of the account's stacks below.</summary>
    private long NextItemID() => ((long)userID << 32) | State.NextItem++;

    private GrantedBundle Open(BundleRow bundle, long? eventID, Random random, AccountUpdate update, int depth)
    {
        long count = bundle.Item is { } item ? Give(item, bundle.Quantity, eventID, update) : 0;
        var nested = new List<GrantedBundle>();
        if (depth < MaxBundleDepth)
        {
            BundleRow[] parts = bundle.Bundle ?? [];
            foreach (BundleRow part in parts.Where(part => part.Probability <= 0))
            {
                nested.Add(Open(part, eventID, random, update, depth + 1));
            }

            if (Pick(parts.Where(part => part.Probability > 0).ToArray(), random) is { } picked)
            {
                nested.Add(Open(picked, eventID, random, update, depth + 1));
            }
        }

        return new GrantedBundle(bundle.ID, bundle.Slot, bundle.Item?.ID, count, nested);
    }

    private static BundleRow? Pick(BundleRow[] chances, Random random)
    {
        long total = chances.Sum(chance => chance.Probability);
        if (total <= 0)
        {
            return null;
        }

        long roll = random.NextInt64(total);
        foreach (BundleRow chance in chances)
        {
            roll -= chance.Probability;
            if (roll < 0)
            {
                return chance;
            }
        }

        return chances[^1];
    }
}
