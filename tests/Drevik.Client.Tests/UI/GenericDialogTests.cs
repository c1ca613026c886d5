/*
 * Covers the ready-made dialog with a topic, a description and up to two buttons: its texts, what
 * its buttons do and how it is reused. Tests get a dialog from Create with text IDs, chain the
 * button calls they need and let 0.3 s pass for the animation before they click. The texts and
 * screens must be in place before Create, which the constructor sees to.
 */
using Drevik.Client.UI;
using Drevik.Data.Texts;
using Drevik.Engine.Input;

namespace Drevik.Client.Tests.UI;

public sealed class GenericDialogTests : IDisposable
{
    private readonly ClientHost m_game = new();
    private readonly TestScreens m_screens;

    public GenericDialogTests()
    {
        TestTexts.Install();
        m_screens = new TestScreens(m_game);
    }

    private DialogManager Dialogs => m_screens.Dialogs;

    public void Dispose() => m_game.Dispose();

    [Fact]
    public void Create_ShowsLocalizedTextsWithoutButtons_AndFollowsTheLanguage()
    {
        var dialog = GenericDialog.Create("MT_SERVER_FULL", "MI_SERVER_FULL_DESC");
        dialog.Show();
        m_game.Frame();

        Assert.Equal("Server full", dialog.TopicText.Text.DisplayedText);
        Assert.Equal("The server is full.", dialog.DescriptionText.Text.DisplayedText);
        Assert.False(dialog.Primary.ActiveSelf || dialog.Secondary.ActiveSelf);

        // The dialog is already showing and no frame follows, so its texts must react to the
        // change of locale by themselves.
        Localization.SetLocale("de-DE");
        Assert.Equal("Server voll", dialog.TopicText.Text.DisplayedText);
    }

    [Fact]
    public void Create_WithAnEmptyTopic_HidesIt()
    {
        var dialog = GenericDialog.Create("", "MI_AD_FAILED");

        Assert.False(dialog.TopicText.Text.ActiveSelf);
    }

    /// <summary>The advertisement error dialogs: an OK button without an action of its own must close them.</summary>
    [Fact]
    public void ButtonWithoutAction_ClosesItsDialog()
    {
        int failed = 0;
        // With null for the action, the click itself has to close the dialog, and OnClose has to
        // run through that.
        var dialog = GenericDialog.Create("MI_ERROR", "MI_AD_FAILED").PrimaryButton("MB_OK", null, closes: true);
        dialog.OnClose = () => failed++;
        dialog.Show();
        m_game.Seconds(0.3);

        m_game.Click(dialog.Primary);

        Assert.False(Dialogs.IsAnyDialogActive);
        Assert.Equal(1, failed);
        Assert.Equal("OK", dialog.Primary.Label!.DisplayedText);
    }

    [Fact]
    public void ButtonWithAnAction_RunsOnlyThatAction()
    {
        int retried = 0, cancelled = 0;
        var dialog = GenericDialog.Create("MT_SERVER_FULL", "MI_SERVER_FULL_DESC")
            .PrimaryButton("MB_RETRY", () => retried++, closes: true)
            .SecondaryButton("MB_OK", () => cancelled++);
        dialog.Show();
        m_game.Seconds(0.3);

        m_game.Click(dialog.Primary);
        m_game.Click(dialog.Secondary);

        Assert.Equal((1, 1), (retried, cancelled));
        // Still open after both clicks, although closes is true: a button with an action runs just
        // that, so an action that should end the dialog must close it itself.
        Assert.True(Dialogs.IsTopmost(dialog));
    }

    [Fact]
    public void PrimaryButtonThatDoesNotClose_KeepsTheDialogAgainstBackAndDimming()
    {
        var dialog = GenericDialog.Create("MT_SERVER_FULL", "MI_SERVER_FULL_DESC").PrimaryButton("MB_RETRY", () => { }, closes: false);
        dialog.Show();
        m_game.Seconds(0.3);

        // With closes: false the close button is disabled and hidden, so the back action and a
        // click on the dimming have no effect either.
        m_game.Press(Key.Escape);
        Dialogs.DimmingClicked();
        m_game.Frame();

        Assert.True(Dialogs.IsTopmost(dialog));
        Assert.False(dialog.CloseButton.Button.ActiveSelf);
    }

    [Fact]
    public void Create_AgainAfterUse_StartsClean()
    {
        var first = GenericDialog.Create("MT_SERVER_FULL", "MI_SERVER_FULL_DESC").PrimaryButton("MB_RETRY", () => { }, closes: false);
        first.OnClose = () => { };
        first.Show();
        first.Close();
        // The instance is free for reuse once its close animation has ended; a Create during the
        // show would give a copy.
        m_game.Seconds(0.3);

        var again = GenericDialog.Create("MI_ERROR", "MI_AD_FAILED");

        // The same object comes back, so Create must undo what the last use left: the disabled
        // close button, the OnClose handler and the visible primary button.
        Assert.Same(first, again);
        Assert.True(again.CloseButton.Enabled);
        Assert.Null(again.OnClose);
        Assert.False(again.Primary.ActiveSelf);
    }

    [Fact]
    public void Copy_OfAShowingGenericDialog_HasItsOwnTexts()
    {
        var first = GenericDialog.Create("MT_SERVER_FULL", "MI_SERVER_FULL_DESC");
        first.Show();

        // The first dialog is still showing, so setting these texts must not touch it.
        var second = GenericDialog.Create("MI_ERROR", "MI_AD_FAILED");
        second.Show();
        m_game.Frame();

        Assert.Equal("Server full", first.TopicText.Text.DisplayedText);
        Assert.Equal("Error", second.TopicText.Text.DisplayedText);
    }
}
