/*
 * Drives the client's instance handling by delivering server messages to a SessionHost, running
 * frames and then checking InstanceSystem's static state, the scene, the dialogs and the log. Join
 * carries a join through to its end, while Deliver hands over one message and can leave the game
 * joining. Lost connections and refused logins are raised by calling NetClient's handlers
 * directly, without a network. The loading screen needs frames to go away, so checks that it is
 * gone run thirty frames first.
 */
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Net;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;
using Reason = Drevik.Net.InternalProtocol.EndSession.ReasonCode;
using Status = Drevik.Net.InternalProtocol.LoginResponse.StatusCode;

namespace Drevik.Client.Tests.Session;

public sealed class InstanceSystemTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new test object for each case, so each case gets its own host. The systems
    /// under test are reached through statics, which is why the host is disposed before the next
    /// case starts.
    /// </summary>
    private readonly SessionHost m_game = new();

    public void Dispose() => m_game.Dispose();

    [Fact]
    public void JoiningTheLobby_LoadsItsSceneWhichConfirms_ThenTheMenuShows()
    {
        m_game.Join("default");

        Assert.Equal("MainMenu", m_game.Host.Scenes.ActiveScene.Name);
        // Exactly one confirmation may go out for a join; Single fails on none and on two.
        Assert.Equal("default", Assert.Single(m_game.SentOf<InstanceLoaded>()).InstanceID);
        Assert.Equal("default", InstanceSystem.CurrentInstanceID);
        // The two IDs agree here because the lobby has a scene. They part when an instance has
        // none, as with MatchMaker further down.
        Assert.Equal("default", InstanceSystem.CurrentSceneInstanceID);
        Assert.Equal(1, InstanceSystem.CurrentInstanceData!.ID);
        Assert.False(InstanceSystem.IsJoining);
        Assert.IsType<MainMenuView>(ViewManager.Instance!.ActiveView);
    }

    /// <summary>
    /// The full ID stays the current one, while the table row is found by the part before the '#':
    /// "Kilnyard.TDM#7" selects "Kilnyard.TDM".
    /// </summary>
    [Fact]
    public void JoiningInstance_WithASuffix_SelectsTheLevelsRow()
    {
        m_game.Join("Kilnyard.TDM#7");

        Assert.Equal("Kilnyard.TDM#7", InstanceSystem.CurrentInstanceID);
        Assert.Equal("Kilnyard.TDM", InstanceSystem.CurrentInstanceData!.IDText);
        Assert.Equal(SessionHost.ArenaScene, m_game.Host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void JoiningInstance_SameSceneOtherSuffix_ReloadsIt_SameIDAgain_ConfirmsAtOnce()
    {
        m_game.Join("Kilnyard.TDM#1");
        var first = m_game.Host.Scenes.ActiveScene;

        m_game.Join("Kilnyard.TDM#2");
        var second = m_game.Host.Scenes.ActiveScene;
        // Both IDs use the same level, so the scene's name would not show a reload; only a
        // different scene object does.
        Assert.NotSame(first, second);

        // Forgets the confirmations of the two joins above, so that the next check counts the
        // repeated one alone.
        m_game.Sent.Clear();
        m_game.Deliver(new JoiningInstance { InstanceID = "Kilnyard.TDM#2", FrameBaseTick = 5 });

        // The test runs no frame between the delivery and this check, so the answer cannot have
        // waited for a scene to load.
        Assert.Equal("Kilnyard.TDM#2", Assert.Single(m_game.SentOf<InstanceLoaded>()).InstanceID);
        Assert.Equal(Channel.Type.Reliable, m_game.Sent[0].Channel);
        // Gives a late reload a few frames to show itself before the scene object is compared.
        m_game.Frames(3);
        Assert.Same(second, m_game.Host.Scenes.ActiveScene);
    }

    /// <summary>
    /// MatchMaker is known to the tables but has no scene. The current instance changes, the scene
    /// and its instance ID stay with the lobby, and no InstanceLoaded is sent, so joining remains
    /// open.
    /// </summary>
    [Fact]
    public void JoiningInstance_WithoutAScene_KeepsTheSceneAndWaitsForTheScreenThatAskedForIt()
    {
        m_game.Join("default");
        m_game.Sent.Clear();

        m_game.Deliver(new JoiningInstance { InstanceID = "MatchMaker", FrameBaseTick = 1 });
        m_game.Frames(3);

        Assert.Empty(m_game.SentOf<InstanceLoaded>());
        Assert.Equal("MatchMaker", InstanceSystem.CurrentInstanceID);
        Assert.Equal("default", InstanceSystem.CurrentSceneInstanceID);
        Assert.Equal("MainMenu", m_game.Host.Scenes.ActiveScene.Name);
        Assert.True(InstanceSystem.IsJoining);
    }

    /// <summary>
    /// Unlike an instance without a scene, an unknown one does not become the current instance;
    /// only the joining flag changes.
    /// </summary>
    [Fact]
    public void JoiningInstance_Unknown_IsLoggedAndStaysJoining()
    {
        m_game.Join("default");

        m_game.Deliver(new JoiningInstance { InstanceID = "Nowhere#3", FrameBaseTick = 1 });
        m_game.Frames(3);

        Assert.True(m_game.Log.Has("Trying to join unknown instance: Nowhere#3"));
        Assert.True(InstanceSystem.IsJoining);
        Assert.Equal("default", InstanceSystem.CurrentInstanceID);
        Assert.Equal("MainMenu", m_game.Host.Scenes.ActiveScene.Name);
    }

    /// <summary>Counts are kept for the instances the tables know; a server naming thousands of others grows nothing.</summary>
    [Fact]
    public void InstanceInfo_ForAnInstanceTheTablesDoNotKnow_IsNotKept()
    {
        m_game.Join("default");

        // A thousand different IDs, each over a thousand characters long, would make the
        // dictionary grow if they were stored. The known ID comes last to show that real counts
        // still get through.
        for (int i = 0; i < 1000; i++)
            m_game.Deliver(new InstanceInfo { ID = $"{i}" + new string('x', 1000), PlayerCount = i });
        m_game.Deliver(new InstanceInfo { ID = "Kilnyard.TDM", PlayerCount = 3 });
        m_game.Frame();

        // The comparison is by content, so one stray entry beside Kilnyard.TDM fails it.
        Assert.Equal(new Dictionary<string, int> { ["Kilnyard.TDM"] = 3 }, InstanceSystem.InstancePlayerCounts);
    }

    /// <summary>A flood of joins to instances no table has, with names of 100 kB: a few short lines, not one each.</summary>
    [Fact]
    public void JoiningInstance_UnknownFlood_IsLoggedInAFewShortLines()
    {
        m_game.Join("default");

        // Each ID starts with its own number, so folding identical log lines together would not be
        // enough to pass.
        for (int i = 0; i < 200; i++)
            m_game.Deliver(new JoiningInstance { InstanceID = i + new string('x', 100_000), FrameBaseTick = 1 });
        m_game.Frame();

        string[] lines = [.. m_game.Log.Messages.Where(line => line.StartsWith("Trying to join unknown instance", StringComparison.Ordinal))];
        // At least one line is required as well: a flood may be cut short in the log but not pass
        // in silence.
        Assert.InRange(lines.Length, 1, RefusedInput.LinesPerSecond);
        // The ID alone is over 100,000 characters, so a line of at most 200 means that the name is
        // shortened before it is logged.
        Assert.All(lines, line => Assert.InRange(line.Length, 1, 200));
    }

    [Fact]
    public void Invoke_IsDroppedWhileJoining()
    {
        // Only the two calls made after InstanceJoined count: 1 + 10 = 11. If the first two were
        // queued and run later instead of dropped, the sum would be 22.
        int calls = 0;
        m_game.Deliver(new JoiningInstance { InstanceID = "MatchMaker", FrameBaseTick = 1 });
        InstanceSystem.Invoke(() => calls++);
        InstanceSystem.Invoke(n => calls += n, 10);

        m_game.Deliver(new InstanceJoined());
        InstanceSystem.Invoke(() => calls++);
        InstanceSystem.Invoke(n => calls += n, 10);

        Assert.Equal(11, calls);
    }

    /// <summary>
    /// A frame lasts 20 ms, so 1.03 s is 51.5 frames: Frame gives 51 and SubFrame keeps the half.
    /// Before the base tick, -0.03 s is -1.5 and Frame gives -1, which is cut towards zero and not
    /// rounded down to -2.
    /// </summary>
    [Theory]
    [InlineData(1.0, 50, 50.0f)]
    [InlineData(1.03, 51, 51.5f)]
    [InlineData(0.0, 0, 0.0f)]
    [InlineData(-0.03, -1, -1.5f)]
    [InlineData(3600.0, 180000, 180000f)]
    public void FrameClock_CountsFiftyFramesASecondFromTheBaseTick(double secondsSinceBase, long frame, float subFrame)
    {
        NanoTime baseTick = NanoTime.Seconds(4_000_000_000); // a server clock far from zero
        // With the base this large, turning the times into floats before subtracting would lose
        // whole seconds; the difference has to be taken first.
        NetClient.ServerClock = () => baseTick + NanoTime.Seconds(secondsSinceBase);
        m_game.Deliver(new JoiningInstance { InstanceID = "MatchMaker", FrameBaseTick = baseTick.Ticks });
        m_game.Frame();

        Assert.Equal(frame, InstanceSystem.Frame);
        Assert.Equal(subFrame, InstanceSystem.SubFrame, 0.01f);
    }

    [Fact]
    public void FrameClock_IsWorkedOutOncePerRenderedFrame()
    {
        NanoTime now = NanoTime.Seconds(10);
        // The lambda reads the variable, not a copy, so adding to it later moves the server clock.
        NetClient.ServerClock = () => now;
        m_game.Deliver(new JoiningInstance { InstanceID = "MatchMaker", FrameBaseTick = 0 });
        m_game.Frame();
        long frame = InstanceSystem.Frame;

        now += NanoTime.Seconds(1);
        // The clock is a second ahead, but the value holds until the next frame, so all code
        // within one frame sees the same number.
        Assert.Equal(frame, InstanceSystem.Frame);
        m_game.Frame();
        // One second at fifty frames: from 500 to 550.
        Assert.Equal(frame + 50, InstanceSystem.Frame);
    }

    [Fact]
    public void Disconnections_ThreeReconnectSilently_TheFourthAsks_AndAJoinStartsTheCountAgain()
    {
        m_game.Join("default");

        // Within the limit a time-out brings up the loading screen and no dialog.
        for (int i = 1; i <= InstanceSystem.SilentReconnectsCount; i++)
        {
            NetClient.Instance!.OnConnectionDisconnected(Reason.Timeout);
            Assert.Empty(m_game.Shown<ConnectionStatusDialog>());
            Assert.True(LoadingScreen.IsShowing);
        }

        // One more than the silent limit, so now the player is asked.
        NetClient.Instance!.OnConnectionDisconnected(Reason.Timeout);
        ConnectionStatusDialog dialog = Assert.Single(m_game.Shown<ConnectionStatusDialog>());
        Assert.Equal(("MT_DISCONNECTED", "MT_DISCONNECTED_DESC", "MB_RETRY"), (dialog.Title, dialog.Description, dialog.ButtonText));
        m_game.Frames(30);
        Assert.False(LoadingScreen.IsShowing);

        // The button closes the dialog and starts another attempt, which brings the loading screen
        // back.
        dialog.Button.Click();
        Assert.Empty(m_game.Shown<ConnectionStatusDialog>());
        Assert.True(LoadingScreen.IsShowing);

        // A finished join sets the counter to 0, which is why the time-out after it is silent
        // again.
        m_game.Deliver(new InstanceJoined());
        m_game.Frames(30);
        Assert.False(LoadingScreen.IsShowing);
        Assert.Equal(0, InstanceSystem.Instance!.ReconnectionCounter);
        NetClient.Instance.OnConnectionDisconnected(Reason.Timeout);
        Assert.Empty(m_game.Shown<ConnectionStatusDialog>());
    }

    [Fact]
    public void Disconnection_DuringStartUp_TakesDownTheStartScreenSoTheDialogIsSeen()
    {
        // Puts the loading screen up with no join under way. Closing asks at once, and the dialog
        // would stay hidden if that screen were left standing.
        LoadingScreen.Init();
        m_game.Frame();

        NetClient.Instance!.OnConnectionDisconnected(Reason.Closing);
        m_game.Frames(30);

        Assert.Single(m_game.Shown<ConnectionStatusDialog>());
        Assert.False(LoadingScreen.IsShowing);
    }

    /// <summary>
    /// An ending that the server announced skips the silent attempts, even for the first one.
    /// Closing has a text of its own; the other two share the general one.
    /// </summary>
    [Theory]
    [InlineData(Reason.Closing, "MI_END_SESSION_CLOSING")]
    [InlineData(Reason.Kicked, "MT_DISCONNECTED_DESC")]
    [InlineData(Reason.Quit, "MT_DISCONNECTED_DESC")]
    public void Disconnection_ByTheServersWord_AsksAtOnce(Reason reason, string text)
    {
        m_game.Join("default");

        NetClient.Instance!.OnConnectionDisconnected(reason);

        // The log says how it ended, not that it timed out.
        Assert.True(m_game.Log.Has($"Connection ended: {reason}"));
        ConnectionStatusDialog dialog = Assert.Single(m_game.Shown<ConnectionStatusDialog>());
        Assert.Equal(("MT_DISCONNECTED", text, "MB_RETRY"), (dialog.Title, dialog.Description, dialog.ButtonText));
        // The counter goes straight to its limit, as if the silent reconnects were used up.
        Assert.Equal(InstanceSystem.SilentReconnectsCount, InstanceSystem.Instance!.ReconnectionCounter);
    }

    [Fact]
    public void Disconnection_ClearsTheShutdownNoticeAndTheMatchFound()
    {
        // The event is raised when the notice arrives and again when the disconnection clears it,
        // which makes two. A handler must therefore expect ServerShuttingDown to be null.
        int notices = 0;
        InstanceSystem.OnServerShuttingDown += () => notices++;
        m_game.Deliver(new ServerShuttingDown { Message = "restart at noon" });
        m_game.Deliver(new MatchFound());
        Assert.Equal("restart at noon", InstanceSystem.ServerShuttingDown!.Message);
        Assert.NotNull(InstanceSystem.MatchInfo);

        NetClient.Instance!.OnConnectionDisconnected(Reason.Timeout);

        Assert.Null(InstanceSystem.ServerShuttingDown);
        Assert.Null(InstanceSystem.MatchInfo);
        Assert.Equal(2, notices);
    }

    /// <summary>
    /// A later count replaces the earlier one: 6 and then 4 leaves 4, not 10.
    /// </summary>
    [Fact]
    public void InstanceInfo_KeepsThePlayerCounts()
    {
        m_game.Deliver(new InstanceInfo { ID = "Kilnyard.TDM", PlayerCount = 6 });
        m_game.Deliver(new InstanceInfo { ID = "Kilnyard.TDM", PlayerCount = 4 });

        Assert.Equal(4, InstanceSystem.InstancePlayerCounts["Kilnyard.TDM"]);
    }

    /// <summary>
    /// Rows of status, title, text and button. Restricted logins and shutdowns show the server's
    /// own message, while the other two use fixed text keys and leave the message out.
    /// </summary>
    public static TheoryData<Status, string, string, string> LoginRefusals => new()
    {
        { Status.AccessDenied, "MT_ACCESS_DENIED", "MI_ACCESS_DENIED_DESC", "" },
        { Status.LoginRestricted, "MT_LOGIN_RESTRICTED", "the words of the server", "" },
        { Status.ServerFull, "MT_SERVER_FULL", "MI_SERVER_FULL_DESC", "MB_RETRY" },
        { Status.ServerShuttingDown, "MT_SERVER_MAINTENANCE", "the words of the server", "" },
    };

    [Theory]
    [MemberData(nameof(LoginRefusals))]
    public void LoginRefused_ShowsItsDialogAndTakesTheReconnectionScreenDown(Status status, string title, string text, string button)
    {
        m_game.Join("default");
        // Starts a reconnect so that the loading screen is up; without it the later check that the
        // refusal removes it would prove nothing.
        InstanceSystem.Reconnect();
        Assert.True(LoadingScreen.IsShowing);

        NetClient.Instance!.OnConnectionLoginFailed(new LoginResponse { Status = status, Message = "the words of the server" });

        ConnectionStatusDialog dialog = Assert.Single(m_game.Shown<ConnectionStatusDialog>());
        Assert.Equal((title, text, button), (dialog.Title, dialog.Description, dialog.ButtonText));
        m_game.Frames(30);
        Assert.False(LoadingScreen.IsShowing);
        Assert.True(m_game.Log.Has($"Login failed with reason: {status}"));
    }

    [Theory]
    [InlineData(Status.AccessDenied)]
    [InlineData(Status.LoginRestricted)]
    [InlineData(Status.ServerShuttingDown)]
    public void LoginRefused_WithoutAButton_CannotBeDismissed(Status status)
    {
        NetClient.Instance!.OnConnectionLoginFailed(new LoginResponse { Status = status });
        ConnectionStatusDialog dialog = Assert.Single(m_game.Shown<ConnectionStatusDialog>());

        // Tries both usual ways out, a click beside the dialog and Escape.
        DialogManager.Instance!.DimmingClicked();
        m_game.Host.Input.Simulated.PressKey(Engine.Input.Key.Escape);
        m_game.Frames(2);

        // Comparing the object also rules out a dialog that closed and was opened anew.
        Assert.Same(dialog, Assert.Single(m_game.Shown<ConnectionStatusDialog>()));
    }

    /// <summary>
    /// An outdated client gets a dialog of another type, whose button asks the game to quit, since
    /// trying again with the same build is not offered.
    /// </summary>
    [Fact]
    public void LoginRefused_UpdateRequired_ShowsTheUpdateDialog()
    {
        NetClient.Instance!.OnConnectionLoginFailed(new LoginResponse { Status = Status.UpdateRequired });

        UpdateDialog dialog = Assert.Single(m_game.Shown<UpdateDialog>());
        Assert.Equal(("MT_UPDATE_REQUIRED", "MI_UPDATE_REQUIRED_DESC", "MB_QUIT"), (dialog.Title, dialog.Description, dialog.ButtonText));
        dialog.Button.Click();
        Assert.True(m_game.Host.IsQuitRequested);
    }

    [Theory]
    [InlineData(Status.AlreadyConnected)]
    [InlineData(Status.RequestInProgress)]
    public void LoginRefused_AsBusy_ReconnectsWithoutADialog(Status status)
    {
        // The doubled delay is the visible sign that a reconnect was started, so the test needs
        // neither a server nor a wait.
        TimeSpan before = NetClient.Instance!.RetryDelay;

        NetClient.Instance.OnConnectionLoginFailed(new LoginResponse { Status = status });

        Assert.Empty(m_game.Shown<ConnectionStatusDialog>());
        Assert.Equal(before * 2, NetClient.Instance.RetryDelay);
    }

    [Fact]
    public void ServerFull_RetryButton_ClosesTheDialogAndReconnects()
    {
        NetClient.Instance!.OnConnectionLoginFailed(new LoginResponse { Status = Status.ServerFull });
        ConnectionStatusDialog dialog = Assert.Single(m_game.Shown<ConnectionStatusDialog>());
        // Read after the refusal and just before the click, so the doubling can only come from the
        // button. A retry by hand goes through the same growing wait.
        TimeSpan before = NetClient.Instance.RetryDelay;

        dialog.Button.Click();

        Assert.Empty(m_game.Shown<ConnectionStatusDialog>());
        Assert.Equal(before * 2, NetClient.Instance.RetryDelay);
    }
}
