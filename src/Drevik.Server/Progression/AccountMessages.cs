/*
 * Turns account state and grain updates into protocol messages. Tell walks an AccountUpdate and
 * sends one message per changed stack or slot, then the bundles, name and profile where present,
 * so an empty update sends nothing. The other methods build the message parts and are pure
 * conversions that leave the state untouched.
 */
using Drevik.Data;
using Drevik.Net;
using Drevik.Server.Instances;
using Drevik.Protocol.Progression;
using ProtocolInventory = Drevik.Protocol.Progression.Inventory;
using ProtocolLoadout = Drevik.Protocol.Progression.Loadout;

namespace Drevik.Server.Progression;

/// <summary>An account's state and its changes as the messages the player's client mirrors them from.</summary>
public static class AccountMessages
{
    /// <summary>The profile: own id, name, support id, statistics, rating and loadout.</summary>
    public static PlayerInfo PlayerInfo(int userID, AccountState state) => new()
    {
        UserID = userID,
        PlayerName = state.Name,
        SupportID = UserTag.Encode(userID),
        Statistics = [.. state.Statistics.OrderBy(pair => pair.Key).Select(pair => new Statistic { Type = (StatisticType)pair.Key, Value = pair.Value })],
        Rating = (float)state.Rating.Rating,
        Loadout = LoadoutEntries(state),
    };

    public static ProtocolInventory Inventory(AccountState state) => new() { Items = [.. state.Items.Select(Item)] };

    public static ProtocolLoadout Loadout(AccountState state) => new() { Entries = LoadoutEntries(state) };

    /// <summary>
    /// Sorted by slot, so the same loadout gives the same list whatever the dictionary's order. A
    /// slot showing its default by having no entry is left out.
    /// </summary>
    public static List<LoadoutEntry> LoadoutEntries(AccountState state) =>
        [.. state.Loadout.OrderBy(pair => pair.Key).Select(pair => new LoadoutEntry { Slot = pair.Key, ItemTypeID = pair.Value })];

    public static Item Item(OwnedItem item) => new()
    {
        ItemID = item.ItemID, TypeID = item.TypeID, Context = item.Context, EventID = item.EventID, StackSize = item.StackSize,
    };

    /// <summary>What the client hears of one change, in the order it mirrors best: the bundle dialog after its items.</summary>
    public static void Tell(int userID, AccountUpdate update, IClientLink client)
    {
        foreach (OwnedItem item in update.Gained)
        {
            Send(client, new ItemGained { Item = Item(item) });
        }

        foreach (StackChange change in update.Changed)
        {
            // Carries the difference, not the new size: a stack of 3 that grew to 5 is sent as 2,
            // so the client must already know the stack.
            Send(client, new ItemStackSizeChanged { ItemID = change.ItemID, Delta = change.Delta });
        }

        foreach (long removed in update.Removed)
        {
            Send(client, new ItemRemoved { ItemID = removed });
        }

        foreach (SlotChange slot in update.Equipped)
        {
            // A null TypeID means the slot went back to its default. The ItemID sent here is the
            // item row's id, not that of a held stack.
            Send(client, new EquippedItemChanged { SlotID = slot.Slot, ItemID = slot.TypeID });
        }

        if (update.Bundles.Count > 0)
        {
            // One message holds all the opened bundles, each with its nested ones.
            Send(client, new GainedItemBundle { Content = [.. update.Bundles.Select(Content)] });
        }

        if (update.Renamed is { } name)
        {
            Send(client, new NameChanged { UserID = userID, Name = name });
        }

        if (update.NameRefused is { } refusal)
        {
            Send(client, new NameChangeRejected
            {
                Reason = refusal.Reason, BannedWord = refusal.BannedWord, DisallowedCharacter = refusal.Character,
            });
        }

        if (update.Profile is { } profile)
        {
            // Sends the whole profile, not differences, with statistics as totals.
            Send(client, PlayerInfo(userID, profile));
        }
    }

    /// <summary>
    /// Everything Tell sends goes through here, and so over the reliable channel.
    /// </summary>
    private static void Send<T>(IClientLink client, T message)
        where T : notnull => client.Send(message, Channel.Type.Reliable);

    /// <summary>
    /// Calls itself for nested bundles; AccountBook's depth limit keeps the tree finite. Item is
    /// null for a bundle without an item of its own, while an item already at its limit is still
    /// listed, with a count of 0.
    /// </summary>
    private static BundleContent Content(GrantedBundle bundle) => new()
    {
        BundleID = bundle.BundleID,
        Slot = bundle.Slot,
        Item = bundle.TypeID is { } typeID ? new BundleItem { TypeID = typeID, Count = bundle.Count } : null,
        Bundles = [.. bundle.Bundles.Select(Content)],
    };
}
