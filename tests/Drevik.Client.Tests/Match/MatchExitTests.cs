/*
 * Checks the ways out of a match by clicking the real dialog buttons and pressing the back key in
 * a headless scene. Each test builds that scene with InMatch, and those about the results then
 * bring the dialog up with ShowResults. The assertions read what the dialogs and views show and
 * which messages the host recorded as sent. A host works through static client state, so a test
 * disposes its own before the next one is built.
 */
using Drevik.Client.Match;
using Drevik.Client.Match.Cameras;
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Engine.Input;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;

namespace Drevik.Client.Tests.Match;

/// <summary>The ways out of a match: the results (a new match, the lobby, the next match to watch) and the match menu.</summary>
public sealed class MatchExitTests
{
    /// <summary>
    /// Team 1 wins by 3 to 1. The match system keeps the very object it is handed and the tests of
    /// this class share this one, so nothing may change it.
    /// </summary>
    private static readonly MatchResult s_result = new()
    {
        TeamResults = [new TeamResultEntry { TeamID = 1, TotalScore = 3 }, new TeamResultEntry { TeamID = 2, TotalScore = 1 }],
        PlayerResults = [new PlayerResultEntry { PlayerID = MatchHost.ClientID, Score = 3 }, new PlayerResultEntry { PlayerID = 20, Score = 1 }],
    };

    [Fact]
    public void NewMatch_PutsTheSearchOverTheArena_AndKeepsTheMatchInterfaceAway()
    {
        using MatchHost match = InMatch();
        // An own team of Blue makes the local client a player here, so the dialog offers a new
        // match instead of the spectator's countdown.
        MatchResultsDialog results = ShowResults(match, Teams.Blue);
        Assert.False(results.IsObserver);

        results.NewMatchButton.Click();
        match.Frame();

        Assert.False(DialogManager.Instance!.HasDialog<MatchResultsDialog>());
        Assert.IsType<MatchmakingView>(ViewManager.Instance!.ActiveView);
        Assert.Single(match.SentOf<FindMatch>());
        Assert.False(HudShowing(match));
        Assert.True(MatchInput.IsBlocked, "the controls rest under the search");
    }

    [Fact]
    public void BackToLobby_LeavesTheMatch()
    {
        using MatchHost match = InMatch();
        MatchResultsDialog results = ShowResults(match, Teams.Red);

        // The leave message must go out from the click itself: no frame runs before the assertion.
        results.LobbyButton.Click();

        Assert.Single(match.SentOf<LeaveMatch>());
    }

    [Fact]
    public void Spectator_CountsDownToTheNextMatch_AsksForIt_AndConfirmsOnlyTheFirstJoin()
    {
        using MatchHost match = InMatch();
        // The neutral team is what makes the client an observer, and with it the dialog starts
        // counting down from 5 seconds.
        MatchResultsDialog results = ShowResults(match, Teams.Neutral);
        Assert.True(results.IsObserver);
        Assert.Equal("Next match in 5", results.NextMatchShown);

        // 130 frames of 0.02 s make 2.6 s. With the frame already run in ShowResults, about 2.38 s
        // of the 5 are left, which rounds up to 3.
        match.Frames(130);
        Assert.Equal("Next match in 3", results.NextMatchShown);
        Assert.Empty(match.SentOf<SpectateMatch>());

        // Another 2.5 s brings the total to about 5.12 s. Several frames therefore run after zero,
        // and still only one request may be sent.
        match.Frames(125);
        Assert.Equal("", results.NextMatchShown);
        Assert.True(results.IsLookingForMatch);
        Assert.Single(match.SentOf<SpectateMatch>());

        // The same join arrives twice, but only the first may be answered with InstanceLoaded.
        match.Deliver(new JoiningInstance { InstanceID = InstanceSystem.SpectateQueueID });
        match.Deliver(new JoiningInstance { InstanceID = InstanceSystem.SpectateQueueID });
        Assert.Equal(InstanceSystem.SpectateQueueID, Assert.Single(match.SentOf<InstanceLoaded>()).InstanceID);

        results.StopSpectatingButton.Click();
        Assert.Single(match.SentOf<CancelSpectate>());
    }

    /// <summary>
    /// The expected texts are keys, not translated words. The practice instance offers the lobby
    /// where a real match offers leaving the match.
    /// </summary>
    [Theory]
    [InlineData("Kilnyard.TDM#2", "MB_LEAVE_MATCH", "INSTANCE_KILNYARD")]
    [InlineData("Tutorial.Practice#1", "MB_LOBBY", "INSTANCE_DRILL_YARD")]
    public void MatchMenu_OpensOnTheBackAction_AndLeaves(string instance, string leaveText, string levelText)
    {
        using MatchHost match = InMatch(instance);

        Press(match, Key.Escape);
        MatchMenuDialog menu = Assert.Single(match.Scene.FindComponents<MatchMenuDialog>(), d => DialogManager.Instance!.HasDialog(d));
        Assert.Equal((leaveText, levelText), (menu.LeaveText, menu.LevelText));
        Assert.True(MatchInput.IsBlocked);

        Press(match, Key.Escape);
        Assert.False(DialogManager.Instance!.IsAnyDialogActive);

        // The third press opens the menu again with the same dialog object, so the reference found
        // after the first press still works.
        Press(match, Key.Escape);
        menu.LeaveButton.Click();
        Assert.Single(match.SentOf<LeaveMatch>());
        Assert.False(DialogManager.Instance.IsAnyDialogActive);
    }

    [Fact]
    public void MatchMenu_StaysShut_UnderTheResults()
    {
        using MatchHost match = InMatch();
        ShowResults(match, Teams.Blue);

        Press(match, Key.Escape);

        Assert.False(DialogManager.Instance!.HasDialog<MatchMenuDialog>());
    }

    /// <summary>A match scene with its interface, menu and screens, as the game builds it over an arena.</summary>
    private static MatchHost InMatch(string instance = "Kilnyard.TDM#2")
    {
        // The host's own registry is left out because this scene needs one with the HUD template,
        // added below.
        var match = new MatchHost(instance, withPlayerSystem: false);
        Tests.UI.TestTexts.InstallShipped();
        match.Scene.CreateObject("Camera").AddComponent<IngameCamera>();
        var system = match.Scene.CreateObject("Match");
        system.AddComponent(new PlayerSystem { HudTemplate = MatchHud.Template });
        system.AddComponent<MatchMenuOpener>();
        ScreenScene.Create(match.Scene, [MatchmakingView.Template], [MatchResultsDialog.Template, MatchMenuDialog.Template, SettingsDialog.Template]);
        match.Frame();
        return match;
    }

    private static MatchResultsDialog ShowResults(MatchHost match, int ownTeam)
    {
        // The own team is delivered before the result, since it decides whether the dialog opens
        // for a player or an observer.
        match.Deliver(new TeamAssignment { PlayerID = MatchHost.ClientID, TeamID = ownTeam });
        match.Deliver(new TeamAssignment { PlayerID = 20, TeamID = Teams.Red });
        match.Deliver(s_result);
        match.Frame();
        return Assert.Single(match.Scene.FindComponents<MatchResultsDialog>());
    }

    private static void Press(MatchHost match, Key key)
    {
        // The key is held for one frame and released for another, so that a following call counts
        // as a new press.
        match.Host.Input.Simulated.PressKey(key);
        match.Frame();
        match.Host.Input.Simulated.ReleaseKey(key);
        match.Frame();
    }

    /// <summary>
    /// The plates' layer hangs under the object that is switched off with the interface. Inactive
    /// objects are included so that the lookup also succeeds while it is hidden.
    /// </summary>
    private static bool HudShowing(MatchHost match) =>
        match.Players.GameObject.GetComponentInChildren<NamePlates>(includeInactive: true)!.Layer.Parent!.ActiveSelf;
}
