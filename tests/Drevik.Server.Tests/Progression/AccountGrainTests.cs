/*
 * Checks the account grain through its public calls: a test changes an account with equips, name
 * changes, match results or debug grants, then compares the returned AccountUpdate and a fresh
 * Snapshot with what should have changed. Silo starts one SiloFixture with debug grants on, which
 * the setup steps rely on to hand out items. Tests that ask about storage restart that silo and
 * fetch the account again before reading. The test of refused grants starts a second silo with
 * debugging off instead.
 */
using Drevik.Protocol.Progression;
using Drevik.Server.Progression;
using Drevik.Server.Progression.Rules;

namespace Drevik.Server.Tests.Progression;

/// <summary>One silo for the class (a silo's start is the dearest part of a test); each test has an account of its own.</summary>
[Collection(SiloCollection.Name)]
public sealed class AccountGrainTests(AccountGrainTests.Silo shared) : IClassFixture<AccountGrainTests.Silo>
{
    private const int SlotCharacter = 2;
    private const int SlotHook = 3;
    private const int Tamsin = 1004;
    private const int Fluke = 4003;
    private const int Oriel = 1003;

    /// <summary>
    /// Static because xUnit builds a new instance of the class for each test case, and the counter
    /// has to outlive them.
    /// </summary>
    private static int s_nextUser = 1;

    private readonly SiloFixture m_silo = shared.Fixture;
    /// <summary>
    /// Runs once per case, so each theory row gets a fresh user too; the first is 2, since
    /// Increment returns the value after adding one.
    /// </summary>
    private readonly int m_user = Interlocked.Increment(ref s_nextUser);

    /// <summary>
    /// How the theory below turns a granted stack's id into the id it sends; public because a
    /// public test method takes it as a parameter.
    /// </summary>
    public enum Held
    {
        /// <summary>The stack's own id, all 64 bits.</summary>
        Whole,

        /// <summary>Only the low 32 bits of the stack's id, as a narrowing client or server would have it.</summary>
        Narrowed,

        /// <summary>An id no stack has.</summary>
        Unknown,
    }


    /// <summary>
    /// The last value is the type worn afterwards, and null means the equip is refused. Tamsin goes
    /// into slot 2 but not 3, Fluke into 3 but not 2, and slot 99 takes nothing even with a held
    /// stack.
    /// </summary>
    [Theory]
    [InlineData(Tamsin, SlotCharacter, Held.Whole, Tamsin)]
    [InlineData(Fluke, SlotHook, Held.Whole, Fluke)]
    [InlineData(Tamsin, SlotHook, Held.Whole, null)]
    [InlineData(Fluke, SlotCharacter, Held.Whole, null)]
    [InlineData(Tamsin, SlotCharacter, Held.Narrowed, null)]
    [InlineData(Tamsin, SlotCharacter, Held.Unknown, null)]
    [InlineData(Tamsin, 99, Held.Whole, null)]
    public async Task Equip_TakesOnlyAHeldStack_InTheSlotItFits(int given, int slot, Held which, int? equipped)
    {
        IAccountGrain account = m_silo.Account(m_user);
        long itemID = Assert.Single((await account.DebugGiveItem(given, 1, null)).Gained).ItemID;
        // Guards the Narrowed row: an id that fitted in 32 bits would survive the cast unchanged,
        // and the row would then equip the real stack.
        Assert.True(itemID > uint.MaxValue, "stack ids use the upper 32 bits");
        // Read before the call so that a refusal can be shown to leave the whole loadout alone,
        // not just the slot asked for.
        Dictionary<int, int> before = (await account.Snapshot()).Loadout;

        AccountUpdate update = await account.Equip(slot, which switch
        {
            Held.Whole => itemID,
            Held.Narrowed => (long)(uint)itemID,
            _ => itemID + 1,
        });

        Dictionary<int, int> after = (await account.Snapshot()).Loadout;
        if (equipped is { } typeID)
        {
            Assert.Equal(new SlotChange(slot, typeID), Assert.Single(update.Equipped));
            Assert.Equal(typeID, after[slot]);
        }
        else
        {
            Assert.Empty(update.Equipped);
            Assert.Equal(before, after);
        }
    }

    [Fact]
    public async Task ANewAccount_HoldsTheWelcomeBundle_AndWearsTheSlotsDefaults()
    {
        AccountState state = await m_silo.Account(m_user).Snapshot();

        // Order sorts the pairs by type id and then by size, so the order the grain lists its
        // items in does not matter, but the expected list must be ascending.
        Assert.Equal(
            [(Drevik.Data.Rows.BaseItemRow.DrevikBuckID, 200L), (1002, 1L), (2002, 1L), (4002, 1L)],
            state.Items.Select(item => (item.TypeID, item.StackSize)).Order());
        Assert.Equal(Drevik.Data.GameData.Slots.Length, state.Loadout.Count);
        Assert.Equal(Drevik.Data.GameData.Config[0].DefaultCharacter, state.Loadout[SlotCharacter]);
    }

    [Fact]
    public async Task EquipWithoutAnItem_PutsTheSlotBackToItsDefault()
    {
        IAccountGrain account = m_silo.Account(m_user);
        long itemID = Assert.Single((await account.DebugGiveItem(Fluke, 1, null)).Gained).ItemID;
        // The hook is put on first so that the null equip has something to take off.
        await account.Equip(SlotHook, itemID);

        AccountUpdate update = await account.Equip(SlotHook, null);

        // An emptied slot is reported as a change with a null type, while in the snapshot its key
        // is missing altogether rather than mapped to null.
        Assert.Equal(new SlotChange(SlotHook, null), Assert.Single(update.Equipped));
        Assert.False((await account.Snapshot()).Loadout.ContainsKey(SlotHook));
    }

    [Fact]
    public async Task TwoConnectionsEquippingAtOnce_EndInOneLoadout_TheOneStored()
    {
        IAccountGrain account = m_silo.Account(m_user);
        long brakk = Assert.Single((await account.DebugGiveItem(Tamsin, 1, null)).Gained).ItemID;
        long vell = Assert.Single((await account.DebugGiveItem(1001, 1, null)).Gained).ItemID;

        // Two connections' requests interleaved; a write made from a stale read would throw out of WhenAll.
        await Task.WhenAll(Enumerable.Range(0, 40).Select(i => Task.Run(() =>
            m_silo.Account(m_user).Equip(SlotCharacter, i % 2 == 0 ? brakk : vell))));
        // Which of the two stacks ends up worn depends on scheduling, so no fixed winner is
        // expected; the value is only remembered for the comparison after the restart.
        int answered = (await account.Snapshot()).Loadout[SlotCharacter];

        await m_silo.RestartAsync();
        Assert.Equal(answered, (await m_silo.Account(m_user).Snapshot()).Loadout[SlotCharacter]);
    }

    /// <summary>
    /// Each row breaks one rule and names the detail that goes with it: '!' comes back as its
    /// character code, 33, and the banned word in lower case although the name has "Admin". Details
    /// that do not apply are an empty string and null.
    /// </summary>
    [Theory]
    [InlineData("Ok", NameChangeRejected.RejectionReason.InvalidLength, "", null)]
    [InlineData("Way Too Long A Name", NameChangeRejected.RejectionReason.InvalidLength, "", null)]
    [InlineData("Bad!Name", NameChangeRejected.RejectionReason.InvalidCharacter, "", (int)'!')]
    [InlineData("Two  Spaces", NameChangeRejected.RejectionReason.InvalidWhitespace, "", null)]
    [InlineData("The Admin", NameChangeRejected.RejectionReason.ContainsBannedWord, "admin", null)]
    public async Task SetName_RefusedWithItsReason_KeepsTheOldName(
        string name, NameChangeRejected.RejectionReason reason, string bannedWord, int? character)
    {
        IAccountGrain account = m_silo.Account(m_user);
        // An accepted name set first gives the final assertion a known value that the refused call
        // must not replace.
        await account.SetName("Keeper");

        AccountUpdate update = await account.SetName(name);

        Assert.Equal(new NameRefusal(reason, bannedWord, character), update.NameRefused);
        Assert.Null(update.Renamed);
        Assert.Equal("Keeper", (await account.Snapshot()).Name);
    }

    [Fact]
    public async Task SetName_TakenWhenTheRulesAllowIt_AndRanksUnderIt()
    {
        IAccountGrain account = m_silo.Account(m_user);
        // Puts the player on the kills board under the earlier name, so the rename has to reach an
        // entry that already exists.
        await account.ApplyMatchResult(new MatchRecord { Kills = 4, Verdict = MatchVerdict.Win });

        AccountUpdate update = await account.SetName("Hook Artist");

        Assert.Equal("Hook Artist", update.Renamed);
        Assert.Equal("Hook Artist", (await account.Snapshot()).Name);
        // With all three sizes at zero the near list holds the asked user's own entry and no
        // neighbours, which is why Assert.Single fits.
        Leaderboard kills = m_silo.Leaderboards.Store.Read(LeaderboardType.Kills, null, m_user, 0, 0, 0);
        LeaderboardEntry own = Assert.Single(kills.NearLeaderboard);
        Assert.Equal((m_user, "Hook Artist", 4L), (own.UserID, own.Name, own.Rating));
    }

    /// <summary>
    /// The level follows from the total, not from the single gain: 0 + 1300 and 200 + 1100 both end
    /// at level 5. A level of 0 marks the row that overshoots the table and stands for its last
    /// level.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 1)]
    [InlineData(0, 250, 2)]
    [InlineData(0, 1300, 5)]
    [InlineData(200, 1100, 5)]
    [InlineData(0, 100_000_000, 0)]
    public async Task MatchExperience_CrossesAsManyLevelsAsItReaches(long before, long gained, int level)
    {
        IAccountGrain account = m_silo.Account(m_user);
        if (before > 0)
        {
            await account.DebugGiveItem(AccountXP.ItemID, before, null);
        }

        await account.ApplyMatchResult(new MatchRecord { Experience = gained });

        AccountState state = await account.Snapshot();
        // Experience is held as an item stack, so the whole sum must still be there even when it
        // runs far past the last level's needs.
        Assert.Equal(before + gained, state.Items.Single(item => item.TypeID == AccountXP.ItemID).StackSize);
        Assert.Equal(level == 0 ? Drevik.Data.GameData.XPLevels[^1].Level : level, state.Level);
    }

    [Fact]
    public async Task GrainState_SurvivesARestart()
    {
        IAccountGrain account = m_silo.Account(m_user);
        long itemID = Assert.Single((await account.DebugGiveItem(Tamsin, 1, null)).Gained).ItemID;
        await account.Equip(SlotCharacter, itemID);
        await account.ApplyMatchResult(new MatchRecord { Kills = 3, Experience = 120, Verdict = MatchVerdict.Win });

        // Makes the checks below depend on stored state; the account is fetched anew from the
        // restarted silo instead of through the earlier reference.
        await m_silo.RestartAsync();

        AccountState state = await m_silo.Account(m_user).Snapshot();
        Assert.Contains(state.Items, item => item.ItemID == itemID && item.TypeID == Tamsin);
        Assert.Equal(Tamsin, state.Loadout[SlotCharacter]);
        Assert.Equal(3, state.Statistics[(int)Drevik.Protocol.Progression.StatisticType.Kills]);
        Assert.Equal(120, state.Items.Single(item => item.TypeID == AccountXP.ItemID).StackSize);
    }

    [Fact]
    public async Task DebugGrants_AreRefused_WithTheDebugSettingOff()
    {
        // The class's shared silo has debug grants on, so this case needs one of its own, disposed
        // when the test ends.
        await using SiloFixture plain = await SiloFixture.StartAsync(debug: false);
        IAccountGrain account = plain.Account(m_user);

        AccountUpdate[] updates =
        [
            await account.DebugGiveItem(Tamsin, 1, null),
            await account.DebugGiveBundle(80, null),
            await account.DebugChangeStat(1, 5),
            await account.DebugChangeRating(1000),
        ];

        // A refusal is an ordinary answer with Refused set, not an exception. The snapshot then
        // shows that nothing was applied behind it: no item, no statistic, and the rating still at
        // its initial value.
        Assert.All(updates, update => Assert.NotNull(update.Refused));
        AccountState state = await account.Snapshot();
        Assert.DoesNotContain(state.Items, item => item.TypeID == Tamsin);
        Assert.Empty(state.Statistics);
        Assert.Equal(Glicko2Rating.Initial, state.Rating);
    }

    /// <summary>The class's silo, with development grants on.</summary>
    public sealed class Silo : IAsyncLifetime
    {
        /// <summary>
        /// Null only until InitializeAsync has run; xUnit awaits that before it builds the first
        /// test instance, whose field initializer reads this.
        /// </summary>
        public SiloFixture Fixture { get; private set; } = null!;

        public async Task InitializeAsync() => Fixture = await SiloFixture.StartAsync(debug: true);

        public async Task DisposeAsync() => await Fixture.DisposeAsync();
    }
}
