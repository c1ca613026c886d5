/*
 * Delivers gained bundles as the server would send them and inspects the RewardsDialog that
 * DialogManager then holds. A frame runs after each delivery and before the dialog is looked up.
 * The lookup filters the scene's dialogs by HasDialog, so a dialog that exists without being shown
 * does not count.
 */
using Drevik.Client.UI;
using Drevik.Protocol.Progression;
using static Drevik.Client.Tests.Progression.Messages;

namespace Drevik.Client.Tests.Progression;

public sealed class RewardsDialogTests : IDisposable
{
    private readonly ProgressionHost m_game = new([], []);

    public void Dispose() => m_game.Dispose();

    private static BundleContent Reward(int type, long count, params BundleContent[] nested) =>
        new() { Item = new BundleItem { TypeID = type, Count = count }, Bundles = [.. nested] };

    /// <summary>One card per top-level entry with an item (nested bundles stay closed); from nine on the list scrolls.</summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(8, 8, false)]
    [InlineData(9, 9, true)]
    public void GainedBundle_ShowsACardPerEntry(int entries, int cards, bool scrolls)
    {
        // Each entry carries a nested talon as well: nine entries hold eighteen items, yet nine
        // cards are expected.
        m_game.Deliver(new GainedItemBundle { Content = [.. Enumerable.Range(0, entries).Select(i => Reward(Bucks, 10 + i, Reward(HookTalon, 1)))] });
        m_game.Game.Frame();

        RewardsDialog dialog = Assert.Single(m_game.Game.Scene.FindComponents<RewardsDialog>(), DialogManager.Instance!.HasDialog);
        Assert.Equal((cards, scrolls), (dialog.Tiles.Count, dialog.Scrolls));
        // Showing a reward does not book it: the inventory still has no Bucks afterwards.
        Assert.Equal(0, Drevik.Client.Progression.Inventory.Instance!.Count(Bucks));
    }

    [Fact]
    public void GainedBundle_WithoutContent_OrAnEntryWithoutItem_ShowsNothingForIt()
    {
        m_game.Deliver(new GainedItemBundle());
        m_game.Game.Frame();
        Assert.False(DialogManager.Instance!.IsAnyDialogActive);

        m_game.Deliver(new GainedItemBundle { Content = [new BundleContent(), Reward(XP, 50)] });
        m_game.Game.Frame();
        // Of the two entries the first has no item, which leaves one card, for the XP.
        Assert.Single(Assert.Single(m_game.Game.Scene.FindComponents<RewardsDialog>(), DialogManager.Instance.HasDialog).Tiles);
    }
}
