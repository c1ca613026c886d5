using System.Collections.Concurrent;
using System.Net;
using Drevik.Net.InternalProtocol;
using Drevik.Net.Sockets;

namespace Drevik.Net.Client;

/// <summary>
/// The client end of a session: the handshake and the connection (through a <see cref="ClientEndpoint"/>),
/// then login or account creation, the server clock, and the hand-over of every received message to the main
/// loop, where its listeners are called.
/// </summary>
/// <remarks>
/// Threads: the main thread (<c>Connect</c>, <see cref="Update"/>, listeners, events, <see cref="Dispose"/>),
/// the endpoint's receive thread, and the time-sync thread once logged in. Lock order: the connection, then
/// <see cref="SyncedTime"/>, then the <see cref="Net.RTT"/>. The endpoint is made at every connect, since it
/// is bound to the server key the connect names.
/// </remarks>
public sealed partial class UDPClient : IDisposable
{
    /// <summary>Credentials file used when the caller names none.</summary>
    public const string DefaultCredentialsFile = "credentials.pb";

    /// <summary>Messages handed to the listeners in one update; the rest wait for the next, so a flood cannot stall a frame.</summary>
    public const int MaxMessagesPerUpdate = 2000;

    /// <summary>Messages waiting at most: a server that sends more than the game takes in ends its session.</summary>
    public const int MaxQueuedMessages = 100_000;

    private readonly ILogger m_logger;
    private readonly IClock m_clock;
    private readonly Action<UDPBase>? m_registerMessages;
    private readonly ConcurrentQueue<(Type Type, object Message)> m_received = new();
    private int m_queued;
    private volatile bool m_flooded;
    private readonly ManualResetEventSlim m_pauseThreads = new(initialState: true);
    private ClientEndpoint? m_endpoint;
    private SyncedTime? m_syncedTime;
    private readonly ClientStateMachine m_stateMachine;
    private CancellationTokenSource? m_cancellation;
    private bool m_overWebSocket;

    /// <summary>
    /// A client that logs to <paramref name="logger"/> and registers the game's messages (the message
    /// catalogue) with <paramref name="registerMessages"/> on each new endpoint. Tests pass a
    /// <paramref name="clock"/> they move by hand.
    /// </summary>
    public UDPClient(ILogger logger, Action<UDPBase>? registerMessages = null, IClock? clock = null)
    {
        m_logger = logger;
        m_registerMessages = registerMessages;
        m_clock = clock ?? SystemClock.Instance;
        m_stateMachine = new ClientStateMachine(Dispose, Login);
        m_listeners = new MessageListeners(logger);
        Listen<ChangeServer>(OnChangeServerMsg);
        Listen<UpdateAddress>(OnUpdateAddress);
        Listen<AccountCreated>(OnAccountCreated);
        Listen<LoginResponse>(OnLoginResponse);
        Listen<EndSession>(OnEndSession);
        Listen<DebugTimeOffset>(OnDebugTimeOffset);
    }

    /// <summary>The server refused the login, or the stored account cannot be used; the state stays <see cref="ClientState.Login"/>.</summary>
    public event Action<LoginResponse>? OnLoginFailed;

    /// <summary>The server sends this client elsewhere; the owner disposes it and connects there.</summary>
    public event Action<IPEndPoint>? OnChangeServer;

    /// <summary>
    /// The session's state and the events of its transitions (connected means logged in), shared with the
    /// endpoint this client connects through.
    /// </summary>
    public ClientStateMachine StateMachine => m_stateMachine;

    public ClientState CurrentState
    {
        get => m_stateMachine.Current;
        private set => m_stateMachine.Current = value;
    }

    /// <summary>The connection id from the handshake; 0 before it.</summary>
    public ushort ID => m_endpoint?.ID ?? 0;

    /// <summary>The user id of the last successful login.</summary>
    public int UserID { get; private set; }

    public bool HasTimeouted => m_endpoint?.Connection.HasTimeouted ?? false;

    /// <summary>The server's debug time offset, from its <see cref="InternalProtocol.DebugTimeOffset"/> message.</summary>
    public NanoTime DebugTimeOffset { get; private set; }

    /// <summary>
    /// Stops both worker threads at their next wait (true) or lets them go on (false): the receive thread
    /// finishes the datagram in hand, the time-sync thread waits before its next request.
    /// </summary>
    public bool PauseThreads
    {
        set
        {
            m_logger.Log($"PauseThreads: {value}");
            if (value)
            {
                m_pauseThreads.Reset();
            }
            else
            {
                m_pauseThreads.Set();
            }

            if (m_endpoint is { } endpoint)
            {
                endpoint.PauseReceiving = value;
            }
        }
    }

    /// <summary>
    /// Connects over UDP. <paramref name="serverPublicKey"/> is the server's long-term public key as Base64,
    /// from the configuration; <paramref name="credentialsFile"/> the account file
    /// (<see cref="DefaultCredentialsFile"/> when null); <paramref name="parameters"/> extra name/value pairs
    /// sent with the login.
    /// </summary>
    public void Connect(
        IPAddress address, int port, string serverPublicKey, string buildKey, string? credentialsFile = null,
        IReadOnlyList<LoginAccount.Parameter>? parameters = null)
    {
        BeginConnect(serverPublicKey, buildKey, credentialsFile, parameters, overWebSocket: false)
            .Connect(new IPEndPoint(address, port));
    }

    /// <summary>Connects through a WebSocket bridge.</summary>
    public void Connect(
        Uri uri, string serverPublicKey, string buildKey, string? credentialsFile = null,
        IReadOnlyList<LoginAccount.Parameter>? parameters = null)
    {
        ClientEndpoint endpoint = BeginConnect(serverPublicKey, buildKey, credentialsFile, parameters, overWebSocket: true);
        try
        {
            endpoint.Connect(uri);
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException)
        {
            m_logger.LogException("WebSocket connection failed", e);
            endpoint.RequestDisconnect();
        }
    }

    /// <summary>
    /// Connects over <paramref name="socket"/>. Without a receive thread the owner calls <see cref="Poll"/>,
    /// as tests over an in-memory link do.
    /// </summary>
    public void Connect(
        ISocket socket, IPEndPoint server, bool startReceiveThread, string serverPublicKey, string buildKey,
        string? credentialsFile = null, IReadOnlyList<LoginAccount.Parameter>? parameters = null)
    {
        BeginConnect(serverPublicKey, buildKey, credentialsFile, parameters, overWebSocket: false)
            .Connect(socket, server, startReceiveThread);
    }

    /// <summary>Takes every datagram already waiting on the socket, for a client without a receive thread.</summary>
    public void Poll() => m_endpoint?.Poll();

    /// <summary>
    /// The main-loop step: dispatches what arrived, then runs the connection (resends, acknowledgements,
    /// keep-alive, time-outs), which starts the login once the key is agreed.
    /// </summary>
    public void Update()
    {
        for (int i = 0; i < MaxMessagesPerUpdate && m_received.TryDequeue(out (Type Type, object Message) received); i++)
        {
            Interlocked.Decrement(ref m_queued);
            ProcessIncoming(received.Type, received.Message);
        }

        m_endpoint?.Update();
    }

    /// <summary>Sends on a channel; a socket failure ends the session at the next <see cref="Update"/>.</summary>
    /// <exception cref="InvalidOperationException">Not connected, or the type is not registered.</exception>
    public void Send<T>(T message, Channel.Type channelType)
        where T : notnull
    {
        ClientEndpoint endpoint = m_endpoint ?? throw new InvalidOperationException("Not connected");
        endpoint.Send(message, channelType);
        OnSend?.Invoke(typeof(T), message);
    }

    /// <summary>Ends the session once: stops the threads, then raises <see cref="ClientStateMachine.OnDisconnected"/>.</summary>
    /// <remarks>Main thread only, and never while the connection lock is held.</remarks>
    public void SetDisconnected(EndSession.ReasonCode reason) => m_stateMachine.End(reason);

    /// <summary>The diagnostic line of one channel.</summary>
    public string ChannelState(Channel.Type channelType) =>
        m_endpoint?.Connection.Channels[(int)channelType].ToString() ?? "";

    /// <summary>
    /// Stops the threads and closes the socket; raises nothing, and drops what was received and not yet
    /// dispatched. The client can connect again. Main thread only.
    /// </summary>
    public void Dispose()
    {
        CurrentState = ClientState.Disconnected;
        if (m_cancellation is null)
        {
            return;
        }

        m_cancellation.Cancel();
        m_pauseThreads.Set();
        m_timeSyncThread?.Join();
        m_timeSyncThread = null;
        if (m_endpoint is { } endpoint)
        {
            endpoint.OnMessage -= OnEndpointMessage;
            endpoint.Dispose();
        }

        m_cancellation.Dispose();
        m_cancellation = null;
        m_pendingCredentials = null;
        m_received.Clear();
        Interlocked.Exchange(ref m_queued, 0);
        m_flooded = false;
    }

    /// <summary>The steps every connect shares; the old session, if any, is ended first.</summary>
    private ClientEndpoint BeginConnect(
        string serverPublicKey, string buildKey, string? credentialsFile,
        IReadOnlyList<LoginAccount.Parameter>? parameters, bool overWebSocket)
    {
        Dispose();
        var endpoint = new ClientEndpoint(Convert.FromBase64String(serverPublicKey), m_logger, m_clock, m_stateMachine);
        m_registerMessages?.Invoke(endpoint);
        RegisterOwnMessages(endpoint);
        endpoint.OnMessage += OnEndpointMessage;
        m_endpoint = endpoint;
        m_syncedTime = new SyncedTime(endpoint.Connection.RTT, m_clock);
        m_buildKey = buildKey;
        m_credentialsFile = credentialsFile ?? DefaultCredentialsFile;
        m_parameters = parameters is { Count: > 0 } ? [.. parameters] : null;
        m_overWebSocket = overWebSocket;
        m_cancellation = new CancellationTokenSource();
        PauseThreads = false;

        // Set here too: a WebSocket that cannot be opened ends a session that never reached the endpoint.
        CurrentState = ClientState.Handshake;
        return endpoint;
    }

    private static void RegisterOwnMessages(UDPBase codec)
    {
        codec.RegisterType<TimeSyncRequest>();
        codec.RegisterType<TimeSyncResponse>();
        codec.RegisterType<EndSession>();
        codec.RegisterType<ChangeServer>();
        codec.RegisterType<UpdateAddress>();
        codec.RegisterType<CreateAccount>();
        codec.RegisterType<AccountCreated>();
        codec.RegisterType<LoginAccount>();
        codec.RegisterType<LoginResponse>();
        codec.RegisterType<DebugTimeOffset>();
    }

    /// <summary>On the receive thread, inside the connection lock.</summary>
    internal void OnEndpointMessage(Type type, object message, Channel.Type channelType)
    {
        if (message is TimeSyncResponse response)
        {
            OnTimeSyncResponse(response);
            return;
        }

        if (Interlocked.Increment(ref m_queued) > MaxQueuedMessages)
        {
            Interlocked.Decrement(ref m_queued);
            if (!m_flooded)
            {
                m_flooded = true;
                m_logger.LogWarning($"The server sent more than {MaxQueuedMessages} messages the game had not taken yet; ending the session");
                m_endpoint?.RequestDisconnect();
            }

            return;
        }

        m_received.Enqueue((type, message));
    }
}
