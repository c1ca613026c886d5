namespace Drevik.Server.Progression;

/// <summary>
/// One account's progression, keyed by its user id: the only writer of its inventory, loadout, experience,
/// statistics, name and rating, wherever the account's connection lands.
/// </summary>
public interface IAccountGrain : IGrainWithIntegerKey
{
    /// <summary>The whole account, set up with its defaults on the first call.</summary>
    Task<AccountState> Snapshot();

    /// <summary>
    /// Puts the held stack <paramref name="itemID"/> into <paramref name="slot"/>, or the slot's default when null;
    /// nothing changes for a stack not held or an item that does not fit the slot.
    /// </summary>
    Task<AccountUpdate> Equip(int slot, long? itemID);

    /// <summary>The name as asked for, once it passes the name rules; otherwise why not.</summary>
    Task<AccountUpdate> SetName(string name);

    /// <summary>A finished match's statistics, experience and rating.</summary>
    Task<AccountUpdate> ApplyMatchResult(MatchRecord record);

    /// <summary>Development grants, obeyed only with the server's Debug setting.</summary>
    Task<AccountUpdate> DebugGiveItem(int typeID, long count, long? eventID);

    Task<AccountUpdate> DebugGiveBundle(int bundleID, long? eventID);

    Task<AccountUpdate> DebugChangeStat(int statistic, long delta);

    /// <summary>Moves the rating by <paramref name="delta"/> thousandths.</summary>
    Task<AccountUpdate> DebugChangeRating(long delta);

    Task<AccountUpdate> DebugDeleteItem(long itemID);
}
