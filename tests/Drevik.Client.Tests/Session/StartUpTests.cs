/*
 * Runs the whole client headless through GameRun, against a server embedded in the same process,
 * and checks start-up, clock agreement, a second login, a trip to the practice ground and a
 * refused start. A test calls RunUntil with a condition and a phrase naming what it waits for,
 * then reads the static state of InstanceSystem, ViewManager and NetClient. Because that state is
 * static, one run must be disposed before the next begins. Accounts and keys live in a temporary
 * folder, which is how a later run in the same test can find what an earlier one saved.
 */
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Data;
using Drevik.Net;
using Drevik.Testing;

namespace Drevik.Client.Tests.Session;

/// <summary>The headless game against its embedded server, from the first frame to the main menu.</summary>
public sealed class StartUpTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so tests never share this folder;
    /// two runs share data only where one test passes the path to both.
    /// </summary>
    private readonly TempFolder m_data = new();

    public void Dispose() => m_data.Dispose();

    [Fact]
    public void StartUp_RunsItsStepsInOrder_JoinsTheLobby_AndShowsTheMainMenu()
    {
        using var game = new GameRun(m_data.Path);

        // The menu can be the active view while the loading screen still covers it, so both are
        // awaited.
        game.RunUntil(() => ViewManager.Instance?.ActiveView is MainMenuView && !LoadingScreen.IsShowing, "in the main menu");

        // Compares the whole sequence: a step added, dropped or moved in the pipeline fails here.
        Assert.Equal(
            [
                GameInitializationConfig.DebugMenuStep, GameInitializationConfig.LoadingScreenStep,
                GameInitializationConfig.NetClientInitStep, GameInitializationConfig.GameDataStep,
                GameInitializationConfig.ManagersStep, GameInitializationConfig.NetClientConnectStep,
            ],
            Bootstrap.Instance!.Pipeline.CompletedSteps);
        Assert.True(Bootstrap.IsFullyInitialized);

        List<string> traffic;
        // The copy is made under the lock so that the index arithmetic below works on a list that
        // no longer grows.
        lock (game.Traffic)
            traffic = [.. game.Traffic];
        int hello = traffic.IndexOf("sent Hello");
        int joining = traffic.IndexOf("received JoiningInstance");
        // Both ends are inclusive. With the placement at index 5, the login may be at 0 to 4; a
        // missing line has index -1 and fails either way.
        Assert.InRange(hello, 0, joining - 1);
        Assert.Single(traffic, line => line == "sent Hello");
        // The confirmation must lie strictly between placement and membership: with those at 5 and
        // 9, only 6 to 8 pass.
        Assert.InRange(traffic.IndexOf("sent InstanceLoaded"), joining + 1, traffic.IndexOf("received InstanceJoined") - 1);
        Assert.Contains(("JoiningInstance", false), game.Received);

        Assert.Equal("default", InstanceSystem.CurrentInstanceID);
        Assert.False(InstanceSystem.IsJoining);
        Assert.Equal(MainMenuScene.SceneName, game.App.Host.Scenes.ActiveScene.Name);
        var menu = (MainMenuView)ViewManager.Instance!.ActiveView!;
        Assert.Equal("#" + UserTag.Encode(NetClient.ClientID), menu.ShownName);
        Assert.Equal(1, Drevik.Client.Progression.XPLevels.Instance!.Level);
        Assert.EndsWith(" 1", menu.Experience.ShownLevel);
        // The client's credentials lie in the data folder itself, the server's key in a subfolder;
        // a second run needs both to log in to the same account.
        Assert.True(File.Exists(Path.Combine(m_data.Path, "Credentials.local.pb")));
        Assert.True(File.Exists(Path.Combine(m_data.Path, App.EmbeddedServerFolder, "server.key")));
    }

    /// <summary>
    /// The placement and the lobby's load overlap the clock's sync, which takes a second of answers after the
    /// login; the lobby is confirmed, and so joined, only with the clock in sync.
    /// </summary>
    [Fact]
    public void StartUp_SaysHelloWhileTheClockSyncs_AndConfirmsTheLobbyOnceItIsInSync()
    {
        using var game = new GameRun(m_data.Path);

        game.RunUntil(() => ViewManager.Instance?.ActiveView is MainMenuView && !LoadingScreen.IsShowing, "in the main menu");

        List<(string Message, bool ClockInSync)> sent;
        // Sent has no lock of its own here: the one on Traffic guards it too.
        lock (game.Traffic)
            sent = [.. game.Sent];
        Assert.Contains(("Hello", false), sent);
        // This would also pass if no confirmation had been sent at all; the next check rules that
        // out.
        Assert.DoesNotContain(("InstanceLoaded", false), sent);
        Assert.Contains(("InstanceLoaded", true), sent);
    }

    /// <summary>
    /// A frame number comes from the instance's base tick and the current time, so the test
    /// compares the bases first and then the frames computed from the server's clock and from the
    /// client's estimate of it.
    /// </summary>
    [Fact]
    public async Task FrameClock_MatchesTheServersOwn()
    {
        using var game = new GameRun(m_data.Path);
        game.RunUntil(() => InstanceSystem.CurrentInstanceID == "default" && !InstanceSystem.IsJoining, "in the lobby");
        Task<NanoTime> lobbyBase = game.App.EmbeddedServer!.Instances.Invoke(director => director.Lobby.FrameBaseTick);
        // Frames keep running while the director answers. A failed task also counts as completed,
        // and the await below then rethrows its exception.
        game.RunUntil(() => lobbyBase.IsCompleted, "told the lobby's frame base");
        NanoTime serverBase = await lobbyBase;

        Assert.Equal(serverBase.Ticks, InstanceSystem.BaseFrameTick.Ticks);
        long server = InstanceSystem.FrameAt(SystemClock.Instance.Now);
        long client = InstanceSystem.FrameAt(NetClient.ServerTime);
        // The two clocks are read one after the other and the client's is an estimate, so two
        // frames of difference are allowed: for server frame 500, 498 to 502 pass.
        Assert.InRange(client - server, -2, 2);
    }

    [Fact]
    public void SecondRun_LogsInWithTheSameAccountAndKey()
    {
        int firstID;
        string key;
        // The block disposes the first game before the second opens the same folder, so the ID and
        // key are copied out while it still runs.
        using (var first = new GameRun(m_data.Path))
        {
            first.RunUntil(() => InstanceSystem.CurrentInstanceID == "default" && !InstanceSystem.IsJoining, "in the lobby");
            firstID = NetClient.ClientID;
            key = first.App.EmbeddedServer!.PublicKey;
        }

        using var second = new GameRun(m_data.Path);
        second.RunUntil(() => InstanceSystem.CurrentInstanceID == "default" && !InstanceSystem.IsJoining, "in the lobby again");

        Assert.Equal(firstID, NetClient.ClientID);
        Assert.Equal(key, second.App.EmbeddedServer!.PublicKey);
        // Equal IDs alone would not show that the saved account was used; the absent log line
        // does.
        Assert.False(second.Log.Has("Creating new account"));
    }

    [Fact]
    public void Training_LoadsThePracticeGround_AndLeavingBringsTheMenuBack()
    {
        using var game = new GameRun(m_data.Path);
        game.RunUntil(InMenu, "in the main menu");

        ((MainMenuView)ViewManager.Instance!.ActiveView!).ButtonOf(MainMenuView.Way.Train).Click();
        game.RunUntil(() => InstanceSystem.CurrentInstanceID.StartsWith("Tutorial", StringComparison.Ordinal) && !InstanceSystem.IsJoining
            && !LoadingScreen.IsShowing, "on the practice ground");
        Assert.Equal(InstanceSystem.CurrentInstanceData!.Scene, game.App.Host.Scenes.ActiveScene.Name);

        // Sent without any button, so the way back to the menu rests on the message and what
        // follows from it.
        NetClient.Send(new Protocol.Match.LeaveMatch(), Channel.Type.Reliable);
        game.RunUntil(InMenu, "back in the main menu");

        Assert.Equal(MainMenuScene.SceneName, game.App.Host.Scenes.ActiveScene.Name);
        // InMenu has already checked the current instance; this checks that the loaded scene
        // belongs to it as well.
        Assert.Equal("default", InstanceSystem.CurrentSceneInstanceID);
    }

    [Fact]
    public void Start_WithAnUnreadableSettingsFile_EndsWithWhatIsWrong()
    {
        File.WriteAllText(Path.Combine(m_data.Path, GameConfig.ResourcePath), """{ "PublicKey": "not base64!" }""");
        var error = new StringWriter();
        // Console.Error is shared by the whole process, so the old writer is put back even when
        // the assertion throws.
        TextWriter standardError = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(ClientCommandLine.StartFailed, ClientCommandLine.Run(["--headless", "--data-dir", m_data.Path]));
        }
        finally
        {
            Console.SetError(standardError);
        }

        Assert.Contains("Drevik cannot start: GameConfig.json: PublicKey is not Base64", error.ToString());
        // No server folder means the bad key, whose "!" is not a Base64 character, stopped the
        // start before the embedded server wrote anything.
        Assert.False(Directory.Exists(Path.Combine(m_data.Path, App.EmbeddedServerFolder)));
    }

    /// <summary>
    /// Also requires the lobby as current instance, so a menu view seen while still in another
    /// instance does not count. With no view manager or view, the pattern is false.
    /// </summary>
    private static bool InMenu() =>
        ViewManager.Instance?.ActiveView is MainMenuView && !LoadingScreen.IsShowing && InstanceSystem.CurrentInstanceID == "default";
}
