/*
 * Collects the texts that the main menu, the queue view and the loading tips show in English and
 * German, and checks that they read as words. A text that is still its own key, or contains
 * question marks, counts as missing. The static localization is set at the start of a test, and
 * Dispose clears Settings.Instance.
 */
using Drevik.Client.Services;
using Drevik.Client.Session;
using Drevik.Client.Tests.Session;
using Drevik.Client.UI;
using Drevik.Data.Texts;
using Drevik.Engine.UI;

namespace Drevik.Client.Tests.UI;

/// <summary>What the lobby's screens show reads in the player's language, in the game's own texts.</summary>
public sealed class ScreenTextsTests : IDisposable
{
    private readonly SessionHost m_game = new();

    public void Dispose()
    {
        m_game.Dispose();
        Settings.Instance = null;
    }

    [Theory]
    [InlineData("en")]
    [InlineData("de-DE")]
    public void TheMainMenuTheQueueAndTheSettings_ShowNoTextKeyAndNoQuestionMarks(string locale)
    {
        // The language is installed before the lobby is joined, so the screens come up with its
        // texts.
        TestTexts.InstallShipped(locale);
        Settings.Instance = new Settings();
        m_game.Join(InstanceSystem.LobbyID);
        var menu = (MainMenuView)ViewManager.Instance!.ActiveView!;
        List<string> shown = [];
        // The loop's last clause steps and runs a frame after each reading. As many steps as there
        // are modes wrap the choice back to where it began.
        for (int i = 0; i < menu.ModeValues.Count; i++, menu.ModeChoice.Step(1), m_game.Frame())
            shown.Add(menu.ModeChoice.Shown.DisplayedText);
        shown.AddRange(Texts(menu));

        menu.ButtonOf(MainMenuView.Way.Play).Click();
        m_game.Frame();
        // The statistics lines appear after such a message, so without it their texts would escape
        // the check.
        m_game.Deliver(new Protocol.Match.MatchMakingStatistics { PlayersInQueue = 2 });
        shown.AddRange(Texts(ViewManager.Instance.ActiveView!));

        Assert.All(shown, text => Assert.DoesNotMatch("^[A-Z]+_[A-Z0-9_]+$", text));
        Assert.All(shown, text => Assert.DoesNotContain("???", text));
        Assert.Contains(locale == "en" ? "Any mode" : "Beliebiger Modus", shown);
    }

    /// <summary>The tips speak of the keyboard and mouse (there are no touch controls to move) in both languages.</summary>
    [Fact]
    public void LoadingTips_ExistInBothLanguages_AndSpeakOfNoTouchControls()
    {
        foreach (string locale in (string[])["en", "de-DE"])
        {
            TestTexts.InstallShipped(locale);
            foreach (string tip in LoadingScreens.Tips)
            {
                string text = Localization.Get(tip);
                // A result equal to the key means that the language has no entry for the tip.
                Assert.NotEqual(tip, text);
                Assert.DoesNotMatch("(?i)swipe|drag on|resize the controls|wisch|Steuerelemente", text);
            }
        }
    }

    /// <summary>
    /// Takes localized texts that are active in the hierarchy, leaving out those the player cannot
    /// see.
    /// </summary>
    private static IEnumerable<string> Texts(View view) =>
        view.GameObject.GetComponents<TextLocalizer>().Where(localizer => localizer.Text.ActiveInHierarchy).Select(localizer => localizer.Text.DisplayedText);
}
