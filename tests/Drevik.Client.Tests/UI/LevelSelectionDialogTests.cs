/*
 * Checks the level list that the main menu offers when the debug menu is enabled: which levels it
 * holds, their player counts and the request sent on a press. InTheLobby sets the static debug
 * switch before it creates the host and joins the lobby, and Dispose turns the switch off so that
 * it doesn't leak into other tests.
 */
using Drevik.Client.Session;
using Drevik.Client.Tests.Session;
using Drevik.Client.UI;
using Drevik.Data;
using Drevik.Protocol.Proto;

namespace Drevik.Client.Tests.UI;

/// <summary>The developer's way into any level, from the main menu with --debug.</summary>
public sealed class LevelSelectionDialogTests : IDisposable
{
    public void Dispose() => DevTools.DebugMenu.IsEnabled = false;

    [Fact]
    public void Levels_ListEveryEnabledLevelWithRules_WithItsPlayers_AndGoThereWhenPressed()
    {
        using SessionHost game = InTheLobby(debug: true);
        // Delivered before the dialog exists, so the count must be remembered and be there when
        // the list opens.
        game.Deliver(new InstanceInfo { ID = "Kilnyard.TDM", PlayerCount = 6 });
        var menu = (MainMenuView)ViewManager.Instance!.ActiveView!;
        menu.ButtonOf(MainMenuView.Way.Levels).Click();
        game.Frame();

        LevelSelectionDialog dialog = Assert.Single(game.Shown<LevelSelectionDialog>());
        // Compares as sequences: the buttons must follow the order of the table as well.
        Assert.Equal(
            GameData.Instances.Where(row => row.Rules != null && row.Enabled).Select(row => row.IDText),
            dialog.Levels.Select(level => level.Row.IDText));
        Assert.DoesNotContain(dialog.Levels, level => level.Row.IDText == InstanceSystem.MatchMakerID);
        LevelButton kilnyard = dialog.Levels.Single(level => level.Row.IDText == "Kilnyard.TDM");
        LevelButton tidewell = dialog.Levels.Single(level => level.Row.IDText == "Tidewell.CTF");
        Assert.Equal((6, 0), (kilnyard.PlayersOnline, tidewell.PlayersOnline));

        game.Deliver(new InstanceInfo { ID = "Tidewell.CTF", PlayerCount = 3 });
        game.Deliver(new InstanceInfo { ID = "Tidewell.CTF#2", PlayerCount = 9 });
        // The open dialog updates itself. The 9 players of "Tidewell.CTF#2" belong to another ID,
        // so the count is 3, neither 9 nor 12.
        Assert.Equal((6, 3), (kilnyard.PlayersOnline, tidewell.PlayersOnline));

        tidewell.Button.Click();
        Assert.Equal("Tidewell.CTF", Assert.Single(game.SentOf<ChangeInstance>()).InstanceID);
    }

    [Fact]
    public void WithoutTheDebugSwitch_TheMenuOffersNoLevelSelection()
    {
        using SessionHost game = InTheLobby(debug: false);

        Assert.False(((MainMenuView)ViewManager.Instance!.ActiveView!).Offers(MainMenuView.Way.Levels));
    }

    private static SessionHost InTheLobby(bool debug)
    {
        DevTools.DebugMenu.IsEnabled = debug;
        var game = new SessionHost();
        game.Join(InstanceSystem.LobbyID);
        return game;
    }
}
