/*
 * Runs the changes to one account: match results, equipping, renaming and development grants. A
 * change first awaits Snapshot, which sets up a new account, then alters the state in memory
 * through an AccountBook or directly, writes it once, and only then passes standings to the
 * leaderboards, when there are any. Each call returns an AccountUpdate from which AccountMessages
 * tells the client. A call that changes nothing returns early without a write.
 */
using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Protocol.Progression;
using LeaderboardType = Drevik.Protocol.Progression.LeaderboardType;

namespace Drevik.Server.Progression;

/// <summary>
/// One account's progression. Orleans runs one call of a grain at a time, so two connections of the account, or two
/// servers, never interleave a change; each change is one write of the whole state, kept before the answer goes out.
/// </summary>
public sealed class AccountGrain(
    [PersistentState("account", GrainStateStorage.Name)] IPersistentState<AccountState> stored, ProgressionOptions options)
    : Grain, IAccountGrain
{
    private int UserID => (int)this.GetPrimaryKeyLong();

    /// <summary>
    /// Made anew at each use, which costs nothing in consistency: the book keeps no data of its own
    /// and works directly on the stored state, so its changes are what the next write saves.
    /// </summary>
    private AccountBook Book => new(UserID, stored.State);

    /// <summary>
    /// Created is part of the written state, so set-up and its random welcome picks happen once per
    /// account. Later calls skip the write and return the state as it stands.
    /// </summary>
    public async Task<AccountState> Snapshot()
    {
        if (!stored.State.Created)
        {
            Book.SetUp(GameData.Config[0], GameData.Slots, GameData.Bundles, Random.Shared);
            await stored.WriteStateAsync();
        }

        return stored.State;
    }

    public async Task<AccountUpdate> Equip(int slot, long? itemID)
    {
        await Snapshot();
        var update = new AccountUpdate();
        // Book.Equip returns false before touching the state, so leaving here without a write
        // loses nothing. A null itemID succeeds and puts the slot back to its default.
        if (Array.Find(GameData.Slots, row => row.ID == slot) is not { } slotRow || !Book.Equip(slotRow, itemID, update))
        {
            return AccountUpdate.None;
        }

        await stored.WriteStateAsync();
        // Comes after the write, so a failed write throws before the boards can show a loadout
        // that was not kept.
        options.Leaderboards?.Store.UpdatePlayer(UserID, AccountNames.Shown(UserID, stored.State.Name), AccountMessages.LoadoutEntries(stored.State));
        return update;
    }

    public async Task<AccountUpdate> SetName(string name)
    {
        await Snapshot();
        // The check comes before the name is assigned, so a refused name leaves the state as it
        // was and the answer carries only the reason.
        if (options.Names.Check(name) is { } refused)
        {
            return new AccountUpdate
            {
                NameRefused = new NameRefusal(refused.Reason, refused.BannedWord, refused.DisallowedCharacter),
            };
        }

        stored.State.Name = name;
        await stored.WriteStateAsync();
        options.Leaderboards?.Store.UpdatePlayer(UserID, name, AccountMessages.LoadoutEntries(stored.State));
        return new AccountUpdate { Renamed = name };
    }

    public async Task<AccountUpdate> ApplyMatchResult(MatchRecord record)
    {
        await Snapshot();
        AccountState state = stored.State;
        Add(StatisticType.Kills, record.Kills);
        Add(StatisticType.Deaths, record.Deaths);
        Add(StatisticType.Score, record.Score);
        Add(StatisticType.FlagsCaptured, record.FlagsCaptured);
        Add(StatisticType.DamageDealt, record.DamageDealt);
        Add(StatisticType.DamageTaken, record.DamageTaken);
        Add(StatisticType.Matches, 1);
        Add(StatisticType.Wins, record.Verdict == MatchVerdict.Win ? 1 : 0);
        Add(StatisticType.Losses, record.Verdict == MatchVerdict.Loss ? 1 : 0);
        Add(StatisticType.Ties, record.Verdict == MatchVerdict.Tie ? 1 : 0);
        Add(StatisticType.MoveDistance, record.MoveDistance);
        Add(StatisticType.ReelingDistance, record.ReelingDistance);
        // A record without a rating leaves the old one standing.
        state.Rating = record.Rating ?? state.Rating;
        // Profile refers to the live state, not a copy, so the experience and level set below are
        // in it when the update is returned.
        var update = new AccountUpdate { Profile = state };
        if (BaseItemRow.Get<BaseItemRow>(AccountXP.ItemID) is { } experience)
        {
            Book.Give(experience, record.Experience, null, update);
        }

        // Must follow Give, since the level is worked out from the whole experience stack,
        // including what this match added.
        state.Level = options.Levels.Of(Book.Count(AccountXP.ItemID)).Level;
        await stored.WriteStateAsync();
        Rank();
        return update;
    }

    /// <summary>
    /// Succeeds only if something was really given: with 8 held and a limit of 10, a count of 5
    /// gives 2, while a full stack gives 0 and yields AccountUpdate.None.
    /// </summary>
    public Task<AccountUpdate> DebugGiveItem(int typeID, long count, long? eventID) => Debug(update =>
        BaseItemRow.Get<BaseItemRow>(typeID) is { } row && Book.Give(row, count, eventID, update) > 0);

    public Task<AccountUpdate> DebugGiveBundle(int bundleID, long? eventID) => Debug(update =>
    {
        if (Array.Find(GameData.Bundles, row => row.ID == bundleID) is not { } bundle)
        {
            return false;
        }

        // Open notes the stacks in update as it goes; the tree it returns is added as well, for
        // the client's bundle message.
        update.Bundles.Add(Book.Open(bundle, eventID, Random.Shared, update));
        return true;
    });

    public Task<AccountUpdate> DebugChangeStat(int statistic, long delta) => Debug(update =>
    {
        // Keeps numbers outside the enum from becoming keys in the stored statistics.
        if (!Enum.IsDefined((StatisticType)statistic))
        {
            return false;
        }

        Add((StatisticType)statistic, delta);
        return true;
    }, profile: true);

    public Task<AccountUpdate> DebugChangeRating(long delta) => Debug(_ =>
    {
        // The delta is in thousandths, so 1500 raises the rating by 1.5; the other parts of the
        // rating stay as they are.
        stored.State.Rating = stored.State.Rating with { Rating = stored.State.Rating.Rating + delta / 1000.0 };
        return true;
    }, profile: true);

    public Task<AccountUpdate> DebugDeleteItem(long itemID) => Debug(update => Book.Remove(itemID, update));

    /// <summary>
    /// A statistic without an entry counts from 0, and a negative value lowers the total.
    /// </summary>
    private void Add(StatisticType type, long value) =>
        stored.State.Statistics[(int)type] = stored.State.Statistics.GetValueOrDefault((int)type) + value;

    /// <summary>A development change: refused with the Debug setting off, kept only when it changed something.</summary>
    private async Task<AccountUpdate> Debug(Func<AccountUpdate, bool> change, bool profile = false)
    {
        if (!options.Debug)
        {
            return new AccountUpdate { Refused = "Development grants need the server's Debug setting" };
        }

        await Snapshot();
        var update = new AccountUpdate { Profile = profile ? stored.State : null };
        if (!change(update))
        {
            return AccountUpdate.None;
        }

        // The change may have given or removed experience, so the level is worked out again before
        // the write.
        stored.State.Level = options.Levels.Of(Book.Count(AccountXP.ItemID)).Level;
        await stored.WriteStateAsync();
        if (profile)
        {
            Rank();
        }

        return update;
    }

    /// <summary>The account's standing on the boards kept from its statistics and rating.</summary>
    private void Rank()
    {
        if (options.Leaderboards is not { } boards)
        {
            return;
        }

        AccountState state = stored.State;
        string name = AccountNames.Shown(UserID, state.Name);
        List<LoadoutEntry> loadout = AccountMessages.LoadoutEntries(state);
        boards.SubmitRating(UserID, name, state.Rating, loadout);
        // Submits the lifetime total, not the gain of one match; a missing statistic is submitted
        // as 0.
        boards.Store.Submit(UserID, name, LeaderboardType.Kills, null, state.Statistics.GetValueOrDefault((int)StatisticType.Kills), loadout);
        boards.Store.Submit(UserID, name, LeaderboardType.Wins, null, state.Statistics.GetValueOrDefault((int)StatisticType.Wins), loadout);
    }
}
