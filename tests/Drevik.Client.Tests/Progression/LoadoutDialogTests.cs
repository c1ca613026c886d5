/*
 * Drives the loadout dialog in a headless game: server messages go in, the dialog opens and shows
 * one slot, then its list, its marks and the sent requests are checked. xUnit builds a new
 * instance for each test, so m_game starts fresh, and Dispose resets the network client with it.
 * Open finds the dialog only because the host was given its template.
 */
using Drevik.Client.Progression;
using Drevik.Client.UI;
using Drevik.Protocol.Progression;
using static Drevik.Client.Tests.Progression.Messages;
using Loadout = Drevik.Client.Progression.Loadout;

namespace Drevik.Client.Tests.Progression;

public sealed class LoadoutDialogTests : IDisposable
{
    private const int DefaultHook = 4001;
    /// <summary>
    /// Above 32 bits: cut to an int, 2^33 + 17 would become 17 and the comparison of the sent ID
    /// would fail.
    /// </summary>
    private const long BigID = (1L << 33) + 17;

    private readonly ProgressionHost m_game = new([], [LoadoutDialog.Template]);

    public void Dispose() => m_game.Dispose();

    private LoadoutDialog Open()
    {
        var dialog = Dialog.GetInstance<LoadoutDialog>();
        dialog.Show();
        m_game.Game.Seconds(0.3);
        return dialog;
    }

    [Fact]
    public void Slot_ListsItsDefaultFirst_ThenEachOwnedItemOfItsKindOnce()
    {
        // Stacks 1 and 4 are the same hook, so it is listed once; the character and the bucks
        // belong to other kinds. The default comes first although its stack is the fifth.
        m_game.Deliver(Full(Stack(1, HookFluke), Stack(2, CharacterBrakk), Stack(3, HookTalon), Stack(4, HookFluke), Stack(5, DefaultHook), Stack(6, Bucks, 50, 1)));

        LoadoutDialog dialog = Open();
        dialog.ShowSlot(Loadout.SlotHook);

        Assert.Equal([DefaultHook, HookFluke, HookTalon], dialog.Listed);
    }

    [Fact]
    public void Pressing_SelectsAndClearsTheMark_ThenEquipsByTheWholeItemID()
    {
        m_game.Deliver(Gained(BigID, HookTalon));
        LoadoutDialog dialog = Open();
        dialog.ShowSlot(Loadout.SlotHook);
        Assert.Equal([HookTalon], dialog.Marked);
        Assert.True(dialog.SlotBadges[Array.IndexOf(LoadoutDialog.Slots, Loadout.SlotHook)].IsShowing);

        dialog.Press(HookTalon);
        Assert.Empty(dialog.Marked);
        Assert.False(dialog.SlotBadges[Array.IndexOf(LoadoutDialog.Slots, Loadout.SlotHook)].IsShowing);
        Assert.True(dialog.Equip.ActiveSelf);
        Assert.Empty(m_game.SentOf<EquipItem>());

        // The first press only selected the item; pressing the selected item again sends the
        // request.
        dialog.Press(HookTalon);
        EquipItem sent = Assert.Single(m_game.SentOf<EquipItem>());
        Assert.Equal((Loadout.SlotHook, (long?)BigID), (sent.Slot, sent.ItemID));

        m_game.Deliver(Equipped(Loadout.SlotHook, HookTalon));
        Assert.False(dialog.Equip.ActiveSelf);
        Assert.Equal(HookTalon, Loadout.Instance!.Get<Data.Rows.HookItemRow>(Loadout.SlotHook)!.ID);
    }

    [Fact]
    public void Equipping_ADefaultNotHeld_AsksWithoutAnID()
    {
        // Another hook is worn, so the default is a real change. No stack of it is held, hence no
        // item ID to name and a null in the request.
        m_game.Deliver(Full(Stack(1, HookTalon)), Equipped(Loadout.SlotHook, HookTalon));
        LoadoutDialog dialog = Open();
        dialog.ShowSlot(Loadout.SlotHook);

        dialog.Press(DefaultHook);
        m_game.Game.Frame();
        m_game.Game.Click(dialog.Equip);

        EquipItem sent = Assert.Single(m_game.SentOf<EquipItem>());
        Assert.Equal((Loadout.SlotHook, (long?)null), (sent.Slot, sent.ItemID));
    }

    [Fact]
    public void ItemGainedWhileOpen_IsListedAndMarked()
    {
        LoadoutDialog dialog = Open();
        dialog.ShowSlot(Loadout.SlotCharacter);

        // ShowSlot is not called again, so the open dialog has to refresh its list from the
        // message.
        m_game.Deliver(Gained(9, CharacterOriel));

        Assert.Contains(CharacterOriel, dialog.Listed);
        Assert.Equal([CharacterOriel], dialog.Marked);
    }
}
