/*
 * Plays through the loss of a standalone server while a headless game sits in its lobby, and
 * checks when the client reconnects by itself and when it asks the player. The constructor brings
 * the game into the lobby, so each test starts connected. A test then kills, restarts or stops the
 * server and runs frames through GameRun.RunUntil until the client has reacted. What happened is
 * read from the game's log, the session's static state and the open dialogs.
 */
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Net;
using Drevik.Net.Client;
using Drevik.Testing;

namespace Drevik.Client.Tests.Session;

/// <summary>A client in the lobby of a standalone server that goes away: back silently, or a dialog.</summary>
public sealed class ConnectionLossTests : IDisposable
{
    /// <summary>
    /// Jumped on the connection's clock only, so the time-out is reached without waiting and
    /// without moving the game's frame clock.
    /// </summary>
    private static readonly NanoTime s_pastTheTimeOut = NanoTime.Seconds(11);

    private readonly TempFolder m_data = new();
    private readonly TestServer m_server = new();
    private readonly JumpClock m_netClock = new();
    private readonly GameRun m_game;

    /// <summary>
    /// The server writes its details into the data folder before the game starts from it.
    /// </summary>
    public ConnectionLossTests()
    {
        m_server.ConfigureClient(m_data.Path);
        m_game = new GameRun(m_data.Path, TestServer.Environment, m_netClock);
        m_game.RunUntil(() => InLobby() && !LoadingScreen.IsShowing, "in the lobby");
    }

    public void Dispose()
    {
        m_game.Dispose();
        m_server.Dispose();
        m_data.Dispose();
    }

    [Fact]
    public void ServerRestartedOnTheSamePorts_TheClientComesBackToTheLobbyWithoutAsking()
    {
        int user = NetClient.ClientID;
        bool dialogShown = false;
        // Checked in every frame, since a dialog that opened and closed again on the way would be
        // missed by a look at the end.
        m_game.OnFrame += () => dialogShown |= Dialogs().Count > 0;

        m_server.Kill();
        m_netClock.Jump(s_pastTheTimeOut);
        // The loss has to be noticed before the server returns, or the test would not cover a
        // reconnection.
        m_game.RunUntil(() => NetClient.Instance!.State == ClientState.Disconnected, "disconnected");
        Assert.True(LoadingScreen.IsShowing);
        m_server.Start();

        m_game.RunUntil(() => InLobby() && !LoadingScreen.IsShowing, "back in the lobby");

        Assert.False(dialogShown);
        Assert.Equal(user, NetClient.ClientID);
        Assert.Equal(0, InstanceSystem.Instance!.ReconnectionCounter);
        Assert.IsType<MainMenuView>(ViewManager.Instance!.ActiveView);
        // One login came from the start and at least one from the return. There may be more, as an
        // attempt can fail before the server is up again.
        Assert.True(m_game.Log.Count("Performing HTTP(S) login with " + NetClient.EntryPointAddress) >= 2);
    }

    [Fact]
    public void ServerThatStaysAway_IsTriedThreeTimesWithGrowingWaits_ThenTheDialogAsks()
    {
        string login = "Performing HTTP(S) login with " + NetClient.EntryPointAddress;
        var losses = new List<double>();
        var attempts = new List<double>();
        // A killed server shows up in two ways, as a time-out or as a failed attempt's
        // disconnection, and both count as a loss.
        int Losses() => m_game.Log.Count("Connection ended: Timeout") + m_game.Log.Count("Connection ended: Disconnected");
        // Counting starts from what the log already holds, which leaves out the login made by the
        // constructor.
        int lost = Losses(), tried = m_game.Log.Count(login);
        m_game.OnFrame += () =>
        {
            double now = m_game.App.Host.Time.RealTime;
            for (; lost < Losses(); lost++)
                losses.Add(now);
            for (; tried < m_game.Log.Count(login); tried++)
                attempts.Add(now);
        };

        m_server.Kill();
        m_netClock.Jump(s_pastTheTimeOut);
        m_game.RunUntil(() => Dialogs().Count > 0, "asked to retry");

        ConnectionStatusDialog dialog = Assert.Single(Dialogs());
        Assert.Equal(("MT_DISCONNECTED", "MT_DISCONNECTED_DESC", "MB_RETRY"), (dialog.Title, dialog.Description, dialog.ButtonText));
        // The first loss plus one for each of the three failed attempts. The fourth is followed by
        // the dialog instead of another attempt.
        Assert.Equal(4, losses.Count);
        Assert.Equal(3, attempts.Count);
        // Attempt i answers loss i, so the difference is the wait before it: about 1, 2 and 4
        // seconds. The tolerance of 0.1 s is five frames of 0.02 s.
        double[] waits = [.. attempts.Select((at, i) => at - losses[i])];
        Assert.All(waits.Zip((double[])[1, 2, 4]), pair => Assert.Equal(pair.Second, pair.First, 0.1));
        m_game.RunUntil(() => !LoadingScreen.IsShowing, "the loading screen out of the dialog's way");

        m_server.Start();
        dialog.Button.Click();
        m_game.RunUntil(() => InLobby() && !LoadingScreen.IsShowing, "back in the lobby after the retry");
        Assert.Empty(Dialogs());
    }

    [Fact]
    public async Task ServerShutDownInOrder_AsksAtOnceSayingTheServerClosed()
    {
        // Stop runs on another thread because this one must keep running frames for the client to
        // hear of the closing. Awaiting it later brings out any exception it threw.
        Task stop = Task.Run(() => m_server.Server!.Stop());

        m_game.RunUntil(() => Dialogs().Count > 0, "told the server closed");
        await stop;

        ConnectionStatusDialog dialog = Assert.Single(Dialogs());
        Assert.Equal(("MT_DISCONNECTED", "MI_END_SESSION_CLOSING"), (dialog.Title, dialog.Description));
        // The counter already stands at its limit, which is why no silent attempt comes before the
        // dialog.
        Assert.Equal(InstanceSystem.SilentReconnectsCount, InstanceSystem.Instance!.ReconnectionCounter);
    }

    /// <summary>
    /// The instance ID alone is not enough, as a join may still be under way.
    /// </summary>
    private static bool InLobby() => InstanceSystem.CurrentInstanceID == "default" && !InstanceSystem.IsJoining;

    /// <summary>
    /// The search also finds inactive dialogs, so the filter keeps only those the manager still
    /// holds. Without a manager the list is empty.
    /// </summary>
    private List<ConnectionStatusDialog> Dialogs() => DialogManager.Instance is not { } dialogs ? []
        : [.. m_game.App.Host.Scenes.ActiveScene.FindComponents<ConnectionStatusDialog>(includeInactive: true).Where(dialogs.HasDialog)];
}
