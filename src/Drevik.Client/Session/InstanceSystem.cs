using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Net;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;

namespace Drevik.Client.Session;

/// <summary>
/// Follows the server from instance to instance: the join handshake with its loading screens, the current
/// instance and its scene, the instance's frame clock (frame 0 at a server-given base time, 50 frames per
/// second), the latest matchmaking result and shutdown notice, and lost connections: three silent reconnects,
/// then a dialog. One exists, among the game managers.
/// </summary>
public sealed partial class InstanceSystem : SingleInstance<InstanceSystem>
{
    public const int TickRate = 50;

    /// <summary>Reconnections tried without asking before a dialog is shown.</summary>
    public const int SilentReconnectsCount = 3;

    public const string LobbyID = "default";
    public const string MatchMakerID = "MatchMaker";
    public const string SpectateQueueID = "SpectateQueue";

    private bool m_isJoining;
    private int m_joinCount;
    private int m_matchInfoJoin;
    private MatchFound? m_matchInfo;

    /// <summary>The client became a member of the instance it was joining.</summary>
    public static event Action? OnInstanceJoined;

    /// <summary>The shutdown notice appeared or was cleared.</summary>
    public static event Action? OnServerShuttingDown;

    /// <summary>The instance the server last placed the client in.</summary>
    public static string CurrentInstanceID { get; private set; } = "";

    public static InstanceRow? CurrentInstanceData { get; private set; }

    /// <summary>The last instance that has a scene of its own.</summary>
    public static string CurrentSceneInstanceID { get; private set; } = "";

    public static InstanceRow? CurrentSceneInstanceData { get; private set; }

    /// <summary>Players per instance, as the server last told.</summary>
    public static Dictionary<string, int> InstancePlayerCounts { get; } = [];

    /// <summary>The pending shutdown notice, or none.</summary>
    public static ServerShuttingDown? ServerShuttingDown { get; private set; }

    /// <summary>The participants of the match found for the current join, or none.</summary>
    /// <remarks>
    /// A matchmaking result belongs to one join: the join in progress when it arrives during a join, else the
    /// next one. Any later join clears it, and so does a lost connection, so an old match never leaks into the
    /// practice ground or the lobby.
    /// </remarks>
    public static MatchFound? MatchInfo
    {
        get => Instance?.m_matchInfo;
        set
        {
            if (Instance is { } system)
                system.m_matchInfo = value;
        }
    }

    /// <summary>The system exists and a join is in progress.</summary>
    public static bool IsJoining => Instance is { m_isJoining: true };

    /// <summary>Runs the callback unless a join is in progress, when it is dropped.</summary>
    public static void Invoke(Action action)
    {
        if (!IsJoining)
            action();
    }

    public static void Invoke<T>(Action<T> action, T parameter)
    {
        if (!IsJoining)
            action(parameter);
    }

    protected override void OnCreated()
    {
        Forget();
        NetClient.OnDisconnected += OnDisconnected;
        NetClient.OnLoginFailed += OnLoginFailed;
        NetClient.Listen<JoiningInstance>(OnJoiningInstance);
        NetClient.Listen<InstanceJoined>(OnJoined);
        NetClient.Listen<InstanceInfo>(OnInstanceInfo);
        NetClient.Listen<MatchFound>(OnMatchFound);
        NetClient.Listen<ServerShuttingDown>(OnServerShutdownNotice);
    }

    protected override void OnDestroyed()
    {
        NetClient.RemoveListeners(this);
        NetClient.OnDisconnected -= OnDisconnected;
        NetClient.OnLoginFailed -= OnLoginFailed;
        RemoveReconnectingLoadingScreen();
        Forget();
    }

    /// <summary>No instance: what the server said belongs to the system that heard it.</summary>
    private static void Forget()
    {
        CurrentInstanceID = "";
        CurrentInstanceData = null;
        CurrentSceneInstanceID = "";
        CurrentSceneInstanceData = null;
        InstancePlayerCounts.Clear();
        ServerShuttingDown = null;
        BaseFrameTick = default;
    }

    private void OnJoiningInstance(JoiningInstance message)
    {
        m_isJoining = true;
        m_joinCount++;
        if (m_matchInfoJoin != m_joinCount)
            m_matchInfo = null;

        string id = message.InstanceID;
        int hash = id.IndexOf('#');
        string rowID = hash < 0 ? id : id[..hash];
        InstanceRow? row = Array.Find(GameData.Instances, r => r.IDText == rowID);
        if (row == null)
        {
            RefusedInput.Error("Trying to join unknown instance: " + RefusedInput.Shorten(id));
            return;
        }

        BaseFrameTick = new NanoTime(message.FrameBaseTick);
        if (!string.IsNullOrEmpty(row.Scene))
        {
            if (Host.Scenes.ActiveScene.Name != row.Scene || (CurrentInstanceData != null && id != CurrentSceneInstanceID))
                LoadScene(row);
            else if (CurrentSceneInstanceData != null)
                NetClient.ConfirmLoaded(id);
            CurrentSceneInstanceID = id;
            CurrentSceneInstanceData = row;
        }
        CurrentInstanceData = row;
        CurrentInstanceID = id;
    }

    /// <summary>Loads the instance's scene behind its loading screen; the scene confirms the join once it runs.</summary>
    private void LoadScene(InstanceRow row)
    {
        if (!Host.Scenes.IsRegistered(row.Scene!))
        {
            Log.Error($"Instance {row.IDText} names the scene \"{row.Scene}\", which the game does not have");
            return;
        }
        UI.LoadingScreen.LoadScene(row.Scene!, row);
        // The level's own screen covers the load now; a reconnection screen of ours is not the one showing.
        m_isShowingReconnectingLoadingScreen = false;
    }

    private void OnJoined(InstanceJoined message)
    {
        m_isJoining = false;
        m_reconnectionCounter = 0;
        RemoveReconnectingLoadingScreen();
        OnInstanceJoined?.Invoke();
    }

    /// <summary>Only counts of instances the tables know are kept, so a server naming others grows nothing.</summary>
    private void OnInstanceInfo(InstanceInfo message)
    {
        if (Array.Exists(GameData.Instances, row => row.IDText == message.ID))
            InstancePlayerCounts[message.ID] = Math.Max(0, message.PlayerCount);
        else
            RefusedInput.Warn($"Not keeping the player count of instance \"{RefusedInput.Shorten(message.ID)}\", which the tables do not know");
    }

    private void OnMatchFound(MatchFound message)
    {
        m_matchInfo = message;
        m_matchInfoJoin = m_isJoining ? m_joinCount : m_joinCount + 1;
    }

    private void OnServerShutdownNotice(ServerShuttingDown message)
    {
        ServerShuttingDown = message;
        OnServerShuttingDown?.Invoke();
    }
}
