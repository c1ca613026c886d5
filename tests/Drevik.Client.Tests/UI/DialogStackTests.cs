/*
 * Checks the stack of dialogs kept by DialogManager: their drawing order, the dimming under the
 * top one, the input blocker, the loading indicator, and what a back press closes when dialogs and
 * views are open together. Tests show dialogs, move ClientHost on by frames or seconds, and read
 * the result. Closing has two stages: the dialog leaves the stack without waiting for its
 * animation, while OnPop and the hiding or destroying of the dialog come when the animation ends.
 * Tests of the second stage therefore first run the game for Closing seconds.
 */
using Drevik.Client.UI;
using Drevik.Engine.Input;
using Drevik.Engine.UI;

namespace Drevik.Client.Tests.UI;

public sealed class DialogStackTests : IDisposable
{
    /// <summary>
    /// The animation's length plus 0.05 s, so that a run goes past the end instead of stopping
    /// right on it.
    /// </summary>
    private const double Closing = TestView.AnimationSeconds + 0.05;

    private readonly ClientHost m_game = new();
    private readonly TestScreens m_screens;
    /// <summary>
    /// Filled by OnPop in the order the dialogs finish closing, so it stays empty while an
    /// animation is still running.
    /// </summary>
    private readonly List<Dialog> m_popped = [];

    public DialogStackTests()
    {
        TestTexts.Install();
        // Field initialisers run before the constructor body, so the host already exists when the
        // screens are built on it.
        m_screens = new TestScreens(m_game);
        DialogManager.OnPop += m_popped.Add;
    }

    private DialogManager Dialogs => m_screens.Dialogs;

    public void Dispose()
    {
        // The event is static, so a list left subscribed would go on collecting the dialogs of
        // later tests. The removal works although m_popped.Add makes a new delegate, because
        // delegates with the same target and method are equal.
        DialogManager.OnPop -= m_popped.Add;
        m_game.Dispose();
    }

    [Fact]
    public void SameDialogTwice_OpensACopyAboveTheFirst_WhichIsDestroyedWhenClosed()
    {
        var inbox = Dialog.GetInstance<InboxDialog>();
        inbox.Show();

        // The first instance is on the stack by now, so the same call yields a second object
        // instead of the one already shown.
        var copy = Dialog.GetInstance<InboxDialog>();
        copy.Show();

        Assert.NotSame(inbox, copy);
        Assert.True(Dialogs.IsTopmost(copy));
        Assert.True(inbox.GameObject.ActiveSelf, "the dialog below stays visible");
        Assert.True(copy.Root.SiblingIndex > inbox.Root.SiblingIndex);

        copy.Close();
        m_game.Seconds(Closing);
        // The copy is destroyed, whereas a first instance is only deactivated and can be shown
        // again.
        Assert.True(copy.IsDestroyed);
        Assert.True(Dialogs.IsTopmost(inbox));
    }

    /// <summary>
    /// One dimming widget moves among the siblings, where a higher index is drawn later. Leaving
    /// other children aside, the order goes from dimming, inbox to inbox, dimming, account, and
    /// back once the account dialog has closed.
    /// </summary>
    [Fact]
    public void Dimming_LiesDirectlyUnderTheTopDialog()
    {
        var inbox = Dialog.GetInstance<InboxDialog>();
        var account = Dialog.GetInstance<ProfileDialog>();
        inbox.Show();
        Widget dimming = DimmingOf();
        Assert.Equal(inbox.Root.SiblingIndex - 1, dimming.SiblingIndex);

        account.Show();
        Assert.Equal(account.Root.SiblingIndex - 1, dimming.SiblingIndex);
        Assert.True(inbox.Root.SiblingIndex < dimming.SiblingIndex);

        account.Close();
        m_game.Seconds(Closing);
        Assert.Equal(inbox.Root.SiblingIndex - 1, dimming.SiblingIndex);
    }

    [Fact]
    public void PoppingTheLastDialog_FadesTheDimmingOut_AndRaisesOnPopAfterTheCloseAnimation()
    {
        var inbox = Dialog.GetInstance<InboxDialog>();
        inbox.Show();
        // Lets the opening finish, so that the alpha read below belongs to the fade-out and not to
        // an unfinished fade-in.
        m_game.Seconds(Closing);
        Widget dimming = DimmingOf();

        inbox.Close();
        m_game.Frame();
        Assert.Empty(m_popped);
        Assert.True(dimming.ActiveSelf);
        // One frame into the fade, the alpha must have left 1 without having jumped to 0.
        Assert.InRange(dimming.Alpha, 0.01f, 0.99f);

        m_game.Seconds(Closing);
        Assert.Equal([inbox], m_popped);
        Assert.False(dimming.ActiveSelf);
        Assert.False(inbox.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Whichever close button updates first in the frame: the one below, which is not topmost yet, or the one on
    /// top, after whose close the one below is topmost while the same press is still down.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BackAction_ClosesOnlyTheTopDialog_OnePressOneDialog(bool lowerUpdatesFirst)
    {
        var inbox = Dialog.GetInstance<InboxDialog>();
        var account = Dialog.GetInstance<ProfileDialog>();
        inbox.Show();
        account.Show();
        if (!lowerUpdatesFirst)
        {
            // Enabled again, a component updates after those enabled before it.
            inbox.CloseButton.Enabled = false;
            inbox.CloseButton.Enabled = true;
        }

        m_game.Frame();

        m_game.Press(Key.Escape);
        // If one press reached both close buttons, the inbox would be gone too.
        Assert.True(Dialogs.IsTopmost(inbox));
        Assert.False(Dialogs.HasDialog(account));

        m_game.Press(Key.Escape);
        Assert.False(Dialogs.IsAnyDialogActive);
    }

    [Fact]
    public void ADialogThatMayNotClose_IsNotClosedByTheCloseButtonOfTheDialogBelow()
    {
        Dialog.GetInstance<InboxDialog>().Show();
        var account = Dialog.GetInstance<ProfileDialog>();
        account.Show();
        account.CloseButton.Enabled = false;
        m_game.Frame();

        // Tries both ways to close, the back action and a click on the dimming. Neither may fall
        // through to the inbox, whose own close button is still enabled.
        m_game.Press(Key.Escape);
        Dialogs.DimmingClicked();
        m_game.Frame();

        Assert.True(Dialogs.IsTopmost(account));
        Assert.False(account.CloseWidget.ActiveSelf, "a close button that does nothing is not shown");
    }

    /// <summary>
    /// Presses back three times: with the dialog's close button disabled nothing happens, with it
    /// enabled only the dialog closes, and only the third press leaves the shop for the menu.
    /// </summary>
    [Fact]
    public void ViewCloseButton_LeavesTheBackActionToAnOpenDialog()
    {
        View.GetInstance<MenuView>().Show();
        var shop = View.GetInstance<ShopView>();
        shop.Show();
        var inbox = Dialog.GetInstance<InboxDialog>();
        inbox.Show();
        inbox.CloseButton.Enabled = false;
        m_game.Frame();

        m_game.Press(Key.Escape);
        Assert.Same(shop, m_screens.Views.ActiveView);
        Assert.True(Dialogs.IsTopmost(inbox));

        inbox.CloseButton.Enabled = true;
        m_game.Press(Key.Escape);
        Assert.Same(shop, m_screens.Views.ActiveView);
        Assert.False(Dialogs.IsAnyDialogActive);

        // The input blocker stays up until the close animation ends, so the press meant for the
        // view waits for that.
        m_game.Seconds(Closing);
        m_game.Press(Key.Escape);
        Assert.IsType<MenuView>(m_screens.Views.ActiveView);
    }

    /// <summary>Whichever of the two went live first, one press closes the dialog and nothing more.</summary>
    [Fact]
    public void BackAction_WithADialogOverANewerView_ClosesOnlyTheDialog()
    {
        View.GetInstance<MenuView>().Show();
        Dialog.GetInstance<InboxDialog>().Show();
        // Opened after the dialog, the shop has the newer close button, the reverse of the order
        // in the test above.
        var shop = View.GetInstance<ShopView>();
        shop.Show();
        m_game.Frame();

        m_game.Press(Key.Escape);

        Assert.False(Dialogs.IsAnyDialogActive);
        Assert.Same(shop, m_screens.Views.ActiveView);
    }

    [Fact]
    public void GamepadBack_ClosesTheTopDialog()
    {
        Dialog.GetInstance<InboxDialog>().Show();
        m_game.Input.ConnectGamepad(0);
        m_game.Frame();

        // Unlike Press, which is followed directly by assertions elsewhere, this needs a frame
        // before the close button reacts.
        m_game.Input.PressGamepadButton(0, GamepadButton.East);
        m_game.Frame();

        Assert.False(Dialogs.IsAnyDialogActive);
    }

    [Fact]
    public void DimmingClick_ClosesTheTopDialogThroughItsCloseButton()
    {
        var inbox = Dialog.GetInstance<InboxDialog>();
        var closed = 0;
        // Counts instead of setting a flag, so a click that closed the dialog twice would fail.
        inbox.OnClose = () => closed++;
        inbox.Show();
        m_game.Seconds(Closing);

        m_game.Click(DimmingOf(), new System.Numerics.Vector2(0.05f));

        Assert.False(Dialogs.IsAnyDialogActive);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void ClosingDialog_BlocksInputUntilItsAnimationEnds()
    {
        var inbox = Dialog.GetInstance<InboxDialog>();
        inbox.Show();
        m_game.Seconds(Closing);
        Widget blocker = Dialogs.Canvas.Canvas.Children.Single(c => c.Name == "input blocker");

        inbox.Close();
        // No frame runs between Close and this check, so the blocker has to go up within the call
        // itself.
        Assert.True(blocker.ActiveSelf);
        Assert.True(blocker.SiblingIndex > inbox.Root.SiblingIndex);
        m_game.Seconds(Closing);

        Assert.False(blocker.ActiveSelf);
    }

    [Fact]
    public void LoadingIndicator_ShowsAboveEveryDialog()
    {
        Dialog.GetInstance<InboxDialog>().Show();
        Widget indicator = Dialogs.Canvas.Canvas.Children.Single(c => c.Name == "loading indicator");
        Assert.False(indicator.ActiveSelf);

        Dialogs.ShowLoadingIndicator(true);
        // Shown after the indicator, this dialog proves that a later one does not cover it.
        Dialog.GetInstance<ProfileDialog>().Show();

        Assert.True(indicator.ActiveSelf);
        // The last child is drawn on top: among five children the indicator must have index 4.
        Assert.Equal(Dialogs.Canvas.Canvas.Children.Count - 1, indicator.SiblingIndex);
        Dialogs.ShowLoadingIndicator(false);
        Assert.False(indicator.ActiveSelf);
    }

    /// <summary>
    /// A dialog counts only under its own type, so asking for another type, even a more general
    /// one, must give false.
    /// </summary>
    [Fact]
    public void HasDialogOfType_MatchesTheExactType()
    {
        Dialog.GetInstance<InboxDialog>().Show();

        Assert.True(Dialogs.HasDialog<InboxDialog>());
        Assert.False(Dialogs.HasDialog<ProfileDialog>());
        Assert.False(Dialogs.HasDialog<TestDialog>());
    }

    [Fact]
    public void PopAll_ClosesEveryDialog()
    {
        Dialog.GetInstance<InboxDialog>().Show();
        Dialog.GetInstance<ProfileDialog>().Show();

        Dialogs.PopAll();
        m_game.Seconds(Closing);

        Assert.False(Dialogs.IsAnyDialogActive);
        // OnPop is raised once for each dialog, also when they all close in one call.
        Assert.Equal(2, m_popped.Count);
        Assert.False(DimmingOf().ActiveSelf);
    }

    /// <summary>
    /// Finds the widget by name, active or not. Single throws unless exactly one child matches, so
    /// renaming the widget breaks the tests that use this.
    /// </summary>
    private Widget DimmingOf() => Dialogs.Canvas.Canvas.Children.Single(c => c.Name == "dimming");
}
