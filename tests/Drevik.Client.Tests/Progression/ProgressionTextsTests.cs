/*
 * Opens the main menu and then six dialogs in turn, each time gathering what the active Text
 * widgets display, and checks the whole collection at the end. The shipped texts are installed and
 * the player's name, experience and a talon are delivered before the first screen, so the screens
 * have content to put into words. Texts and Descendants walk the widget tree under the canvases.
 */
using Drevik.Client.Tests.UI;
using Drevik.Client.UI;
using Drevik.Engine.UI;
using Drevik.Protocol.Progression;
using static Drevik.Client.Tests.Progression.Messages;

namespace Drevik.Client.Tests.Progression;

/// <summary>What the progression screens show reads in the player's language, in the game's own texts.</summary>
public sealed class ProgressionTextsTests
{
    [Theory]
    [InlineData("en")]
    [InlineData("de-DE")]
    public void Screens_ShowNoTextKey(string locale)
    {
        using var game = new ProgressionHost([MainMenuView.Template],
            [LoadoutDialog.Template, AccountDialog.Template, NameDialog.Template, LeaderboardDialog.Template]);
        TestTexts.InstallShipped(locale);
        game.Deliver(new PlayerInfo { UserID = ProgressionHost.OwnID, PlayerName = "Brisk Otter" }, Full(Stack(1, XP, 400, context: 1)), Gained(2, HookTalon));
        View.GetInstance<MainMenuView>().ShowAlone();
        game.Game.Seconds(0.5);
        List<string> shown = [.. Texts()];

        foreach (Action open in (Action[])[
            () => Dialog.GetInstance<LoadoutDialog>().Show(), () => Dialog.GetInstance<AccountDialog>().Show(),
            () => NameDialog.Create().Show(), () => LeaderboardDialog.Create().Show(), () => LevelUpDialog.Create(3).Show(),
            () => RewardsDialog.Create([new BundleContent { Item = new BundleItem { TypeID = HookTalon, Count = 1 } }]).Show()])
        {
            open();
            game.Game.Seconds(0.5);
            shown.AddRange(Texts());
            // Popping the dialog and letting half a second pass keeps its texts out of the next
            // round.
            DialogManager.Instance!.PopAll();
            game.Game.Seconds(0.5);
        }
        game.Deliver(new NameChangeRejected { Reason = NameChangeRejected.RejectionReason.InvalidWhitespace });

        // A match means a lookup that fell through: MI_AD_FAILED would fail here, while "XP"
        // passes for want of an underscore.
        Assert.All(shown, text => Assert.DoesNotMatch("^[A-Z]+_[A-Z0-9_]+$", text));
        Assert.Contains(locale == "en" ? "Customize" : "Anpassen", shown);
        Assert.Contains(locale == "en" ? "Grappling Hook" : "Enterhaken", shown);
    }

    private static IEnumerable<string> Texts() =>
        UIRoot.Current.Canvases.SelectMany(Descendants).OfType<Text>().Where(text => text.ActiveInHierarchy).Select(text => text.DisplayedText);

    /// <summary>
    /// Depth first, a widget before its own children; the canvas passed in is not part of the
    /// result.
    /// </summary>
    private static IEnumerable<Widget> Descendants(Widget widget) => widget.Children.SelectMany(child => Descendants(child).Prepend(child));
}
