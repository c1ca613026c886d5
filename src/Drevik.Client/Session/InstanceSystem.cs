using Drevik.Client.UI;
using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Net;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;

namespace Drevik.Client.Session;

/// <summary>
/// Follows the server from instance to instance: the join handshake, the current instance and its scene, the
/// instance's frame clock (frame 0 at a server-given base time, 50 frames per second) and the latest
/// matchmaking result. One exists, among the game managers.
/// </summary>
public sealed class InstanceSystem : SingleInstance<InstanceSystem>
{
    public const int TickRate = 50;

    private bool m_isJoining;
    private int m_joinCount;
    private int m_matchInfoJoin;
    private MatchFound? m_matchInfo;

    /// <summary>The client became a member of the instance it was joining.</summary>
    public static event Action? OnInstanceJoined;

    public static string CurrentInstanceID { get; private set; } = "";

    public static InstanceRow? CurrentInstanceData { get; private set; }

    /// <summary>The last instance that has a scene of its own.</summary>
    public static string CurrentSceneInstanceID { get; private set; } = "";

    public static InstanceRow? CurrentSceneInstanceData { get; private set; }

    /// <summary>Server time of the current instance's frame 0.</summary>
    public static NanoTime BaseFrameTick { get; private set; }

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

    /// <summary>The frame time in microseconds since the base frame: the timestamp of movement updates.</summary>
    public static uint MicrosSinceBaseFrame => ToMicrosSinceBaseFrame(NetClient.FrameTime);

    public static uint ToMicrosSinceBaseFrame(NanoTime time) => unchecked((uint)((time - BaseFrameTick).Ticks / 1000));

    public static NanoTime FromMicrosSinceBaseFrame(uint micros) => BaseFrameTick + new NanoTime(micros * 1000L);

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
        CurrentInstanceID = "";
        CurrentInstanceData = null;
        CurrentSceneInstanceID = "";
        CurrentSceneInstanceData = null;
        BaseFrameTick = default;
        NetClient.OnDisconnected += OnDisconnected;
        NetClient.Listen<JoiningInstance>(OnJoiningInstance);
        NetClient.Listen<InstanceJoined>(OnJoined);
        NetClient.Listen<MatchFound>(OnMatchFound);
    }

    protected override void OnDestroyed()
    {
        NetClient.RemoveListeners(this);
        NetClient.OnDisconnected -= OnDisconnected;
    }

    private void OnJoiningInstance(JoiningInstance message)
    {
        m_isJoining = true;
        m_joinCount++;
        if (m_matchInfoJoin != m_joinCount)
            m_matchInfo = null;

        string id = message.InstanceID;
        int hash = id.IndexOf('#');
        string rowId = hash < 0 ? id : id[..hash];
        InstanceRow? row = Array.Find(GameData.Instances, r => r.IDText == rowId);
        if (row == null)
        {
            Log.Error("Trying to join unknown instance: " + id);
            return;
        }
        BaseFrameTick = new NanoTime(message.FrameBaseTick);
        if (!string.IsNullOrEmpty(row.Scene))
        {
            bool otherScene = Host.Scenes.ActiveScene.Name != row.Scene
                || (CurrentInstanceData != null && id != CurrentSceneInstanceID);
            if (otherScene)
                LoadScene(row);
            else if (CurrentSceneInstanceData != null)
                NetClient.Send(new InstanceLoaded { InstanceID = id }, Channel.Type.Reliable);
            CurrentSceneInstanceID = id;
            CurrentSceneInstanceData = row;
        }
        CurrentInstanceData = row;
        CurrentInstanceID = id;
    }

    /// <summary>Loads the instance's scene behind its loading screen; the scene's marker confirms the join.</summary>
    private static void LoadScene(InstanceRow row)
    {
        if (!GameHost.Current.Scenes.IsRegistered(row.Scene!))
        {
            Log.Error($"No scene \"{row.Scene}\" to load.");
            return;
        }
        LoadingScreen.LoadScene(row.Scene!, row);
    }

    private void OnJoined(InstanceJoined message)
    {
        m_isJoining = false;
        OnInstanceJoined?.Invoke();
    }

    private void OnMatchFound(MatchFound message)
    {
        m_matchInfo = message;
        m_matchInfoJoin = m_isJoining ? m_joinCount : m_joinCount + 1;
    }

    private void OnDisconnected(EndSession.ReasonCode reason) => m_matchInfo = null;
}
