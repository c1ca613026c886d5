/*
 * Follows the player from the main menu into the matchmaking queue and back, with a session host
 * that records the messages sent and delivers the server's. The constructor joins the lobby, which
 * leaves the main menu active, and ties the server clock to the simulated one so that waiting
 * times follow the frames run. Tests then press Play or show the view directly, deliver replies
 * and check the active view, its texts and the messages sent. Dispose clears the static
 * Settings.Instance that some of them fill.
 */
using Drevik.Client.Services;
using Drevik.Client.Session;
using Drevik.Client.Tests.Session;
using Drevik.Client.UI;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;

namespace Drevik.Client.Tests.UI;

/// <summary>The way from the main menu into the queue and back, in the lobby scene.</summary>
public sealed class MatchmakingViewTests : IDisposable
{
    private readonly SessionHost m_game = new();

    public MatchmakingViewTests()
    {
        TestTexts.InstallShipped();
        // Server time starts at 100 s and advances with the simulated clock. A TimeSpan tick is
        // 100 ns, hence the factor of 100. The queue test sends the same 100 s as its base tick,
        // so its timer starts at 0:00.
        NetClient.ServerClock = () => NanoTime.Seconds(100) + NanoTime.FromTicks(m_game.Clock.Elapsed.Ticks * 100);
        m_game.Join(InstanceSystem.LobbyID);
    }

    public void Dispose()
    {
        m_game.Dispose();
        Settings.Instance = null;
    }

    /// <summary>
    /// Looked up anew on each access, and among inactive objects too, because tests need the view
    /// before it is shown. Single throws unless the active scene has exactly one.
    /// </summary>
    private MatchmakingView View => m_game.Host.Scenes.ActiveScene.FindComponents<MatchmakingView>(includeInactive: true).Single();

    [Fact]
    public void Play_Queues_ConfirmsTheQueue_CountsTheWait_AndTheLobbyAgainClosesTheView()
    {
        var menu = (MainMenuView)ViewManager.Instance!.ActiveView!;
        menu.ButtonOf(MainMenuView.Way.Play).Click();
        m_game.Frame();

        Assert.Same(View, ViewManager.Instance.ActiveView);
        Assert.Single(m_game.SentOf<FindMatch>());
        Assert.False(View.ShowsStatistics);

        m_game.Deliver(new JoiningInstance { InstanceID = InstanceSystem.MatchMakerID, FrameBaseTick = NanoTime.Seconds(100).Ticks });
        // Earlier joins may have sent confirmations as well, so the last one is compared.
        Assert.Equal(InstanceSystem.MatchMakerID, m_game.SentOf<InstanceLoaded>().Last().InstanceID);
        m_game.Deliver(new InstanceJoined());
        Assert.Same(View, ViewManager.Instance.ActiveView);

        Assert.Equal("0:00", View.TimerShown);
        // That makes 3260 frames of 0.02 s, or 65.2 s: the ten extra frames carry the timer safely
        // past 65 s without nearing 66.
        for (int i = 0; i < 65 * 50 + 10; i++)
            m_game.Frame();
        Assert.Equal("1:05", View.TimerShown);

        // A cancel the player asked for needs no explanation: the next lobby join closes the view
        // and no dialog appears. Other reasons are covered by ServerCancel.
        m_game.Deliver(new MatchMakingCanceled { Reason = MatchMakingCancelReason.Request });
        m_game.Join(InstanceSystem.LobbyID);
        Assert.IsType<MainMenuView>(ViewManager.Instance.ActiveView);
        Assert.Empty(m_game.Shown<ConnectionStatusDialog>());
    }

    /// <summary>
    /// The choice has three values and wraps both ways: three steps lead back to the first, and one
    /// step back from the first lands on the last, Capture the Flag.
    /// </summary>
    [Theory]
    [InlineData(0, "Any mode", "", new[] { "TeamDeathmatch", "CaptureTheFlag" })]
    [InlineData(1, "Team Deathmatch", "TeamDeathmatch", new[] { "TeamDeathmatch" })]
    [InlineData(2, "Capture the Flag", "CaptureTheFlag", new[] { "CaptureTheFlag" })]
    [InlineData(3, "Any mode", "", new[] { "TeamDeathmatch", "CaptureTheFlag" })]
    [InlineData(-1, "Capture the Flag", "CaptureTheFlag", new[] { "CaptureTheFlag" })]
    public void TheModeChosenBeforePlay_IsQueuedFor_ShownInTheQueue_AndKept(int steps, string choiceText, string mode, string[] shown)
    {
        // The chosen mode is written to Settings.Instance when Play is clicked, so the test
        // supplies a fresh object to check it in.
        Settings.Instance = new Settings();
        var menu = (MainMenuView)ViewManager.Instance!.ActiveView!;
        menu.ModeChoice.Step(steps);
        m_game.Frame();
        Assert.Equal(choiceText, menu.ModeChoice.Shown.DisplayedText);

        menu.ButtonOf(MainMenuView.Way.Play).Click();
        m_game.Frame();

        Assert.Equal(mode, Assert.Single(m_game.SentOf<FindMatch>()).Mode);
        Assert.Equal(shown, View.ModesShown);
        Assert.Equal(mode, Settings.Instance.MatchMode);
        View.Close();
        m_game.Frame(0.5);
        Assert.Same(menu, ViewManager.Instance.ActiveView);
        // Leaving the queue must not reset the choice the menu shows.
        Assert.Equal(choiceText, menu.ModeChoice.Shown.DisplayedText);
    }

    /// <summary>
    /// The second row has no average wait, and null must read as words rather than as a number.
    /// </summary>
    [Theory]
    [InlineData(3, 12, "Players in the queue: 3", "Average wait: 12 s")]
    [InlineData(1, null, "Players in the queue: 1", "Average wait: not known yet")]
    public void Statistics_ShowThePlayersWaitingAndTheAverageWait(int players, int? wait, string playersText, string waitText)
    {
        View.Show();
        m_game.Frame();

        m_game.Deliver(new MatchMakingStatistics { PlayersInQueue = players, AverageWaitTime = wait });

        Assert.True(View.ShowsStatistics);
        Assert.Equal((playersText, waitText), View.StatisticsShown);
    }

    [Fact]
    public void Cancel_AsksToLeaveTheQueue_Once()
    {
        View.Show();
        m_game.Frame();

        View.CancelButton.Click();
        // The first click disables the button, so the second must not send another request.
        View.CancelButton.Click();

        Assert.Single(m_game.SentOf<CancelMatchmaking>());
        Assert.False(View.CancelButton.Interactable);
    }

    /// <summary>
    /// The last row casts 9 to the enum and expects the general error text, so a reason without a
    /// text of its own still tells the player something.
    /// </summary>
    [Theory]
    [InlineData(MatchMakingCancelReason.ServiceUnavailable, "MI_MATCHMAKING_UNAVAILABLE")]
    [InlineData(MatchMakingCancelReason.PendingRestart, "MI_MATCHMAKING_RESTARTING")]
    [InlineData(MatchMakingCancelReason.MatchStartFailed, "MI_MATCHMAKING_FAILED")]
    [InlineData((MatchMakingCancelReason)9, "MI_UNKNOWN_ERROR")]
    public void ServerCancel_TellsWhy_KeepsTheViewThroughTheLobbyJoin_UntilTheDialogIsClosed(MatchMakingCancelReason reason, string text)
    {
        View.Show();
        m_game.Frame();

        m_game.Deliver(new MatchMakingCanceled { Reason = reason });
        // A lobby join normally closes the view. Here it must stay, with ClosesOnInstanceChange
        // false, until the player has closed the dialog.
        m_game.Join(InstanceSystem.LobbyID);

        ConnectionStatusDialog dialog = Assert.Single(m_game.Shown<ConnectionStatusDialog>());
        // The dialog's properties give text keys, not translated words, so this holds in whatever
        // language is installed.
        Assert.Equal(("MT_MATCHMAKING", text, "MB_CLOSE"), (dialog.Title, dialog.Description, dialog.ButtonText));
        Assert.False(View.ClosesOnInstanceChange);
        Assert.Same(View, ViewManager.Instance!.ActiveView);

        dialog.Button.Click();
        m_game.Frame();
        Assert.Empty(m_game.Shown<ConnectionStatusDialog>());
        Assert.IsType<MainMenuView>(ViewManager.Instance.ActiveView);
    }

    [Fact]
    public void SlideShow_ShowsEachArenaPictureInTurn_FadingToTheNext()
    {
        m_game.Host.Scenes.PersistentScene.CreateObject("Assets").AddComponent(new LoadableAssets(LoadableAssetsConfig.Build(null)));
        Drevik.Engine.UI.Drawing.Sprite[] pictures = [.. MatchmakingView.ArenaPictures()];
        Assert.Equal(4, pictures.Length); // the practice yard and three arenas, each once whatever its modes

        View.Show();
        m_game.Frame();
        var shown = new List<Drevik.Engine.UI.Drawing.Sprite?> { View.SlideShow.Showing };
        for (int slide = 1; slide < pictures.Length; slide++)
        {
            Seconds(SlideShow.ShowSeconds + SlideShow.FadeSeconds / 2);
            Assert.Same(shown[^1], View.SlideShow.Showing); // the next one is still fading in over it
            // The other half of the fade plus 0.1 s puts this check beyond the switch to the next
            // picture.
            Seconds(SlideShow.FadeSeconds / 2 + 0.1);
            shown.Add(View.SlideShow.Showing);
        }

        // Sets ignore order: this checks that the pictures all had their turn, not which came
        // first.
        Assert.Equal(pictures.ToHashSet<Drevik.Engine.UI.Drawing.Sprite?>(), shown.ToHashSet());
    }

    [Fact]
    public void Training_AsksForThePracticeGround()
    {
        ((MainMenuView)ViewManager.Instance!.ActiveView!).ButtonOf(MainMenuView.Way.Train).Click();

        Assert.Single(m_game.SentOf<GoToPractice>());
        // Training must not put the player in the match queue as well.
        Assert.Empty(m_game.SentOf<FindMatch>());
    }

    [Fact]
    public void JoiningAnotherInstance_IsNotConfirmedByTheView()
    {
        View.Show();
        m_game.Frame();
        // Joining the lobby may already have sent confirmations, so the test compares counts
        // instead of expecting none.
        int confirmed = m_game.SentOf<InstanceLoaded>().Count();

        m_game.Deliver(new JoiningInstance { InstanceID = InstanceSystem.SpectateQueueID });

        Assert.Equal(confirmed, m_game.SentOf<InstanceLoaded>().Count());
    }

    private void Seconds(double seconds)
    {
        // Runs whole frames of 0.02 s, rounding up: 0.05 s takes three. The 1e-9 tolerance keeps
        // rounding errors in the running sum from adding a frame when the time is an exact
        // multiple.
        for (double run = 0; run < seconds - 1e-9; run += 0.02)
            m_game.Frame();
    }

    /// <summary>
    /// The two queues each have their own leave message; the match and practice instances, named
    /// with a number after "#", share LeaveMatch.
    /// </summary>
    [Theory]
    [InlineData(InstanceSystem.MatchMakerID, typeof(CancelMatchmaking))]
    [InlineData(InstanceSystem.SpectateQueueID, typeof(CancelSpectate))]
    [InlineData("Kilnyard.TDM#3", typeof(LeaveMatch))]
    [InlineData("Tutorial.Practice#1", typeof(LeaveMatch))]
    public void LobbyButton_LeavesWhateverThePlayerIsIn(string instance, Type message)
    {
        m_game.Deliver(new JoiningInstance { InstanceID = instance });
        // Drops what the join itself sent, so that the single message left is the button's.
        m_game.Sent.Clear();

        LobbyButton.Leave();

        Assert.IsType(message, Assert.Single(m_game.Sent).Message);
    }
}
