using Drevik.Client.UI;
using Drevik.Net.InternalProtocol;

namespace Drevik.Client.Session;

public sealed partial class InstanceSystem
{
    public const string DisconnectedTitle = "MT_DISCONNECTED";
    public const string DisconnectedText = "MT_DISCONNECTED_DESC";
    public const string ClosingText = "MI_END_SESSION_CLOSING";
    public const string AccessDeniedTitle = "MT_ACCESS_DENIED";
    public const string AccessDeniedText = "MI_ACCESS_DENIED_DESC";
    public const string LoginRestrictedTitle = "MT_LOGIN_RESTRICTED";
    public const string ServerFullTitle = "MT_SERVER_FULL";
    public const string ServerFullText = "MI_SERVER_FULL_DESC";
    public const string MaintenanceTitle = "MT_SERVER_MAINTENANCE";
    public const string RetryButton = "MB_RETRY";

    /// <summary>
    /// Reset only by a completed join, so connections that drop before joining still use up the
    /// silent reconnects.
    /// </summary>
    private int m_reconnectionCounter;
    /// <summary>
    /// True while the screen showing is the one Reconnect put up; LoadScene clears it when a
    /// level's screen takes over, so that one is not removed by mistake.
    /// </summary>
    private bool m_isShowingReconnectingLoadingScreen;

    /// <summary>Disconnections since the last successful join.</summary>
    public int ReconnectionCounter => m_reconnectionCounter;

    /// <summary>Puts up the reconnection screen (unless a loading screen shows already) and reconnects.</summary>
    public static void Reconnect()
    {
        // Without a system no screen is shown, but the reconnect below still goes ahead.
        if (Instance is { } system && !LoadingScreen.IsShowing)
        {
            LoadingScreen.Show(LoadingScreen.ReconnectionLoadingScreen);
            system.m_isShowingReconnectingLoadingScreen = true;
        }
        NetClient.Reconnect();
    }

    /// <summary>Takes the reconnection screen down when this system put it up.</summary>
    public static void RemoveReconnectingLoadingScreen()
    {
        if (Instance is not { m_isShowingReconnectingLoadingScreen: true } system)
            return;
        system.m_isShowingReconnectingLoadingScreen = false;
        LoadingScreen.Remove();
    }

    /// <summary>
    /// Takes down the loading screen showing, the reconnection screen or any other: a dialog the player must answer
    /// would otherwise wait unseen beneath it.
    /// </summary>
    private static void ClearTheView()
    {
        // Lowers the flag along with our own screen; left set, it would make the next join remove
        // a screen that belongs to someone else.
        RemoveReconnectingLoadingScreen();
        LoadingScreen.Remove();
    }

    private void OnDisconnected(EndSession.ReasonCode reason)
    {
        m_matchInfo = null;
        if (ServerShuttingDown != null)
        {
            ServerShuttingDown = null;
            OnServerShuttingDown?.Invoke();
        }

        // Counted before the test: disconnections 1 to 3 reconnect silently, and the fourth shows
        // the dialog.
        m_reconnectionCounter++;
        if (m_reconnectionCounter > SilentReconnectsCount
            || reason is EndSession.ReasonCode.Kicked or EndSession.ReasonCode.Closing or EndSession.ReasonCode.Quit)
        {
            // Held at the limit, so after a retry the next loss counts 4 and asks again at once,
            // unless a join has reset it. A kick on the first loss uses up the silent tries the
            // same way.
            m_reconnectionCounter = SilentReconnectsCount;
            string text = reason == EndSession.ReasonCode.Closing ? ClosingText : DisconnectedText;
            ShowDialog(DisconnectedTitle, text, RetryButton, Reconnect);
            return;
        }
        Reconnect();
    }

    private void OnLoginFailed(LoginResponse response)
    {
        switch (response.Status)
        {
            case LoginResponse.StatusCode.AccessDenied:
                ShowDialog(AccessDeniedTitle, AccessDeniedText);
                break;
            case LoginResponse.StatusCode.AlreadyConnected or LoginResponse.StatusCode.RequestInProgress:
                NetClient.Reconnect();
                break;
            case LoginResponse.StatusCode.UpdateRequired:
                ClearTheView();
                UpdateDialog.Create().Show();
                break;
            case LoginResponse.StatusCode.LoginRestricted:
                ShowDialog(LoginRestrictedTitle, response.Message);
                break;
            case LoginResponse.StatusCode.ServerFull:
                ShowDialog(ServerFullTitle, ServerFullText, RetryButton, NetClient.Reconnect);
                break;
            case LoginResponse.StatusCode.ServerShuttingDown:
                ShowDialog(MaintenanceTitle, response.Message);
                break;
            default:
                // No account on a server another sent us to, or an answer this game does not know: the server
                // cannot be played on as it is, and the player decides when to try again.
                ShowDialog(DisconnectedTitle, DisconnectedText, RetryButton, Reconnect);
                break;
        }
    }

    /// <summary>A connection dialog; its button, when it has one, closes it before it acts.</summary>
    private static void ShowDialog(string title, string description, string? button = null, Action? action = null)
    {
        ClearTheView();
        ConnectionStatusDialog.Create(title, description, button, action == null ? null : () =>
        {
            // Popped first, because the action may put up a screen or dialog of its own, which a
            // later pop could close instead.
            DialogManager.Instance?.PopDialog();
            action();
        }).Show();
    }
}
