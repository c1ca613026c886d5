using System.Net;
using Drevik.Engine;
using Drevik.Net;
using Drevik.Net.Client;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol;
using Drevik.Protocol.Proto;

namespace Drevik.Client.Session;

/// <summary>
/// The one session of the game: it owns the connection for the whole run, finds the server (environment,
/// HTTP login, name resolution), connects and reconnects, and gives every game system the static interface it
/// talks through (send, listen, the connection events, the server clock sampled once per frame).
/// </summary>
/// <remarks>
/// Main thread only. The connection's worker threads queue what they receive; the per-frame session update,
/// run before any other update, drains that queue into the listeners.
/// </remarks>
public sealed partial class NetClient : SingleInstance<NetClient>
{
    public const string TemplateName = "Prefabs/NetClient";

    private readonly string m_dataFolder;
    private readonly UDPClient m_connection;
    private readonly IClock m_clock;
    private readonly HttpClient m_http = new() { Timeout = Http.HttpLogin.Timeout };
    private bool m_wasFocused = true;

    /// <param name="dataFolder">Where the credentials files are kept.</param>
    /// <param name="clock">The connection's clock; tests move one by hand.</param>
    public NetClient(string dataFolder, IClock? clock = null)
    {
        m_dataFolder = dataFolder;
        m_clock = clock ?? SystemClock.Instance;
        m_connection = new UDPClient(EngineLogger.Instance, codec => MessageCatalogue.Register(codec), clock);
    }

    /// <summary>When set, quitting does not say <c>Quit</c> to the server.</summary>
    public bool DebugNoQuit { get; set; }

    /// <summary>Logged in.</summary>
    public bool Connected => m_connection.CurrentState == ClientState.Connected;

    public ClientState State => m_connection.CurrentState;

    public NanoTime RTT => m_connection.RTT;

    public bool IsTimeSyncReady => m_connection.IsTimeSyncReady;

    /// <summary>The server's debug time offset.</summary>
    public NanoTime DebugTimeOffset => m_connection.DebugTimeOffset;

    /// <summary>The account credentials file of the selected environment.</summary>
    public string? CredentialsFile { get; private set; }

    /// <summary>Server address handed over by a server change; the next connection attempt uses it once.</summary>
    public IPEndPoint? OverrideEndPoint { get; private set; }

    protected override void OnCreated()
    {
        m_connection.StateMachine.OnConnected += OnConnectionConnected;
        m_connection.StateMachine.OnDisconnected += OnConnectionDisconnected;
        m_connection.OnLoginFailed += OnConnectionLoginFailed;
        m_connection.OnChangeServer += OnChangeServer;
        Listen<InstanceJoined>(OnInstanceJoined);
        foreach (Action<NetClient> forward in s_forwards.Values)
            forward(this);
        Host.OnFrameStart += SessionUpdate;
    }

    protected override void OnDestroyed()
    {
        Host.OnFrameStart -= SessionUpdate;
        StopConnecting();
        if (Connected && !DebugNoQuit)
            m_connection.Send(new Quit(), Channel.Type.Reliable);
        m_connection.Dispose();
        m_http.Dispose();
        ClientID = 0;
        FrameTime = default;
        EnvID = "";
        EntryPointAddress = null;
    }

    /// <summary>Samples the server clock for the frame, then hands over what arrived and runs the connection.</summary>
    private void SessionUpdate()
    {
        SampleFrameTime();
        m_connection.Update();
        bool focused = Host.IsFocused;
        if (focused && !m_wasFocused)
            OnResume();
        m_wasFocused = focused;
    }

    /// <summary>Back from the background: a connection that went silent meanwhile is over.</summary>
    private void OnResume()
    {
        if (m_connection.CurrentState != ClientState.Disconnected && m_connection.HasTimeouted)
            m_connection.SetDisconnected(EndSession.ReasonCode.Timeout);
    }

    private void OnConnectionConnected()
    {
        Log.Info("Connected");
        ClientID = m_connection.UserID;
        m_retryDelay = FirstRetryDelay;
        OnConnected?.Invoke();
    }

    /// <summary>The connection ended, or a connect attempt came to nothing.</summary>
    internal void OnConnectionDisconnected(EndSession.ReasonCode reason)
    {
        Log.Info($"Connection ended: {reason}");
        OnDisconnected?.Invoke(reason);
    }

    internal void OnConnectionLoginFailed(LoginResponse response)
    {
        Log.Info($"Login failed with reason: {response.Status}");
        OnLoginFailed?.Invoke(response);
    }
}
