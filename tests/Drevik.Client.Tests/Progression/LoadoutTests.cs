/*
 * Checks how the client's loadout follows the server: messages go through the host, then the item
 * worn in a slot is read back through Get. Equip only sends a request, and the state changes when
 * an EquippedItemChanged message comes back. The aliases keep apart the client's Loadout and the
 * protocol message of the same name.
 */
using Drevik.Data.Rows;
using Drevik.Protocol.Progression;
using static Drevik.Client.Tests.Progression.Messages;
using Loadout = Drevik.Client.Progression.Loadout;
using LoadoutMessage = Drevik.Protocol.Progression.Loadout;

namespace Drevik.Client.Tests.Progression;

public sealed class LoadoutTests : IDisposable
{
    private const int DefaultCharacter = 1001;
    private const int DefaultHook = 4001;

    private readonly ProgressionHost m_game = new();

    private static Loadout Mirror => Loadout.Instance!;

    public void Dispose() => m_game.Dispose();

    /// <summary>
    /// Hides the imported Messages.Full inside this class: this one takes pairs of slot and item
    /// type, not inventory stacks.
    /// </summary>
    public static LoadoutMessage Full(params (int Slot, int Type)[] entries) =>
        new() { Entries = [.. entries.Select(e => new LoadoutEntry { Slot = e.Slot, ItemTypeID = e.Type })] };

    /// <summary>Sequences of server messages against the character and hook worn and the entries kept.</summary>
    public static TheoryData<string, object[], int, int, int> Sequences => new()
    {
        { "nothing yet: the slots' defaults", [], DefaultCharacter, DefaultHook, 0 },
        { "a full loadout", [Full((Loadout.SlotCharacter, CharacterBrakk), (Loadout.SlotHook, HookTalon))], CharacterBrakk, HookTalon, 2 },
        { "a change to a slot without an entry appends one", [Equipped(Loadout.SlotHook, HookTalon)], DefaultCharacter, HookTalon, 1 },
        { "a second change edits that entry", [Equipped(Loadout.SlotHook, HookTalon), Equipped(Loadout.SlotHook, HookFluke)], DefaultCharacter, HookFluke, 1 },
        { "a change without an item returns the slot to its default", [Full((Loadout.SlotHook, HookTalon), (Loadout.SlotCharacter, CharacterOriel)), Equipped(Loadout.SlotHook, null)], CharacterOriel, DefaultHook, 1 },
        { "a full loadout replaces the changes before it", [Equipped(Loadout.SlotHook, HookTalon), Full((Loadout.SlotCharacter, CharacterBrakk))], CharacterBrakk, DefaultHook, 1 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Messages_GiveTheItemsWorn(string sequence, object[] messages, int character, int hook, int entries)
    {
        m_game.Deliver(messages);

        // A slot without an item gives a null ID, which fails the comparison instead of throwing.
        // The entry count tells an edit from an append: two changes to the hook leave one entry,
        // and clearing the hook of a two-entry loadout leaves one.
        Assert.True((character, hook, entries) == (Mirror.Get<CharacterItemRow>(Loadout.SlotCharacter)?.ID, Mirror.Get<HookItemRow>(Loadout.SlotHook)?.ID, Mirror.Entries.Count),
            $"{sequence}: {Mirror.Get<CharacterItemRow>(Loadout.SlotCharacter)?.ID}, {Mirror.Get<HookItemRow>(Loadout.SlotHook)?.ID}, {Mirror.Entries.Count}");
    }

    [Fact]
    public void Get_OfAnEntryOfAnotherKind_IsNone_AndOfAnyLoadoutFallsBackToTheDefault()
    {
        // The hook slot has an entry, but 1002 is a character, so the answer is null and not the
        // default 4001. The character slot has no entry and falls back to 1001, as it does when
        // there are no entries at all.
        LoadoutEntry[] other = [new() { Slot = Loadout.SlotHook, ItemTypeID = CharacterBrakk }];

        Assert.Null(Loadout.Get<HookItemRow>(Loadout.SlotHook, other));
        Assert.Equal(DefaultCharacter, Loadout.Get<CharacterItemRow>(Loadout.SlotCharacter, other)!.ID);
        Assert.Equal(DefaultCharacter, Loadout.Get<CharacterItemRow>(Loadout.SlotCharacter, null)!.ID);
    }

    [Fact]
    public void Change_IsTold_WithTheItemNowWorn()
    {
        var changes = new List<(int, int?)>();
        void Record(int slot, CustomizationItemRow? item) => changes.Add((slot, item?.ID));
        Loadout.OnChange += Record;
        try
        {
            m_game.Deliver(Full((Loadout.SlotHook, HookTalon)), Equipped(Loadout.SlotHook, HookFluke), Equipped(Loadout.SlotHook, null));
        }
        finally
        {
            // OnChange is static, so a handler left on it would outlive this test and go on
            // recording.
            Loadout.OnChange -= Record;
        }

        // Three messages give two changes: the full loadout is not reported here, and the change
        // without an item reports the default 4001 instead of null.
        Assert.Equal([(Loadout.SlotHook, HookFluke), (Loadout.SlotHook, DefaultHook)], changes);
    }

    /// <summary>The request names the owned stack by its whole 64-bit id; the mirror waits for the server's answer.</summary>
    [Theory]
    [InlineData(5L)]
    [InlineData((1L << 32) + 5)]
    [InlineData(long.MaxValue)]
    public void Equip_SendsTheWholeItemID_AndChangesNothingItself(long itemID)
    {
        // Cut to 32 bits, 2^32 + 5 would be sent as 5 and long.MaxValue as -1, so those two rows
        // catch a narrowing anywhere on the way.
        Loadout.Equip(Loadout.SlotHook, itemID);

        EquipItem sent = Assert.Single(m_game.SentOf<EquipItem>());
        Assert.Equal((Loadout.SlotHook, (long?)itemID), (sent.Slot, sent.ItemID));
        // No answer was delivered, so the default hook is still worn.
        Assert.Equal(DefaultHook, Mirror.Get<HookItemRow>(Loadout.SlotHook)!.ID);
    }
}
