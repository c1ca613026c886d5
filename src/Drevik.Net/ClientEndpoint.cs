using System.Net;
using System.Net.Sockets;
using Drevik.Net.Crypto;
using Drevik.Net.InternalProtocol;
using Drevik.Net.Sockets;

namespace Drevik.Net;

/// <summary>
/// The client end of a session: handshake, one <see cref="UDPConnection"/> over one socket, a receive
/// thread, and the main-loop step that resends, acknowledges, keeps the session alive and notices time-outs.
/// </summary>
/// <remarks>
/// Alone it counts as connected as soon as the key is agreed. A client that logs in over it lends it its
/// state machine, so both share one state and one set of events and the login runs once the key is agreed.
/// The connection object is the connection lock: every send, update and received datagram holds it.
/// </remarks>
public partial class ClientEndpoint : UDPBase, IDisposable
{
    private readonly ClientHandshake m_handshake;
    private readonly UDPConnection m_connection;
    private readonly LogLimiter m_limiter;
    private readonly ManualResetEventSlim m_receiving = new(initialState: true);
    private readonly ClientStateMachine m_stateMachine;
    private volatile bool m_requestDisconnect;
    private SocketAddress m_receiveAddress = new IPEndPoint(IPAddress.Any, 0).Serialize();
    private Thread? m_receiveThread;
    private CancellationTokenSource? m_cancellation;
    private byte[]? m_acceptedResponse;
    private byte[]? m_pollBuffer;

    /// <summary><paramref name="serverPublicKey"/> is the server's long-term public key, from the configuration.</summary>
    public ClientEndpoint(byte[] serverPublicKey, ILogger? logger, IClock? clock = null)
        : this(serverPublicKey, logger, clock, null)
    {
    }

    /// <summary>An endpoint moving <paramref name="stateMachine"/>, its owner's, or a state machine of its own when null.</summary>
    internal ClientEndpoint(byte[] serverPublicKey, ILogger? logger, IClock? clock, ClientStateMachine? stateMachine)
        : base(logger)
    {
        m_stateMachine = stateMachine ?? new ClientStateMachine(Dispose);
        Clock = clock ?? SystemClock.Instance;
        m_handshake = new ClientHandshake(serverPublicKey, Clock);
        m_connection = new UDPConnection(Clock) { MinResendTimeout = NanoTime.Seconds(0.02) };
        m_limiter = new LogLimiter(logger, Clock);
        PeerLines = m_limiter;
        RegisterType<KeepAlive>();
    }

    /// <summary>Every decoded message, raised on the receive thread while the connection lock is held.</summary>
    public event Action<Type, object, Channel.Type>? OnMessage;

    /// <summary>The session's state and the events of its transitions; its owner's when a client logs in over this endpoint.</summary>
    public ClientStateMachine StateMachine => m_stateMachine;

    public ClientState CurrentState
    {
        get => m_stateMachine.Current;
        private set => m_stateMachine.Current = value;
    }

    public UDPConnection Connection => m_connection;

    /// <summary>
    /// While true the receive thread waits before it takes up the next datagram; later ones queue in the
    /// socket meanwhile. For an app sent to the background.
    /// </summary>
    public bool PauseReceiving
    {
        get => !m_receiving.IsSet;
        set
        {
            if (value)
            {
                m_receiving.Reset();
            }
            else
            {
                m_receiving.Set();
            }
        }
    }

    public ushort ID => m_connection.ID;

    /// <summary>
    /// Whether the UDP socket of the next <see cref="Connect(IPEndPoint)"/> sends and receives several datagrams
    /// per system call where the system can; the datagrams are the same either way.
    /// </summary>
    public bool BatchDatagrams { get; set; } = true;

    public IClock Clock { get; }

    /// <summary>Connects over UDP and starts the receive thread.</summary>
    public void Connect(IPEndPoint server)
    {
        Logger?.Log($"Beginning UDP socket connection to {server.Address}:{server.Port}");
        Connect(new ClientSocket(server.AddressFamily, BatchDatagrams), server, startReceiveThread: true);
    }

    /// <summary>Connects through a WebSocket bridge and starts the receive thread.</summary>
    /// <exception cref="SocketException">The WebSocket could not be opened.</exception>
    public void Connect(Uri uri)
    {
        Logger?.Log($"Beginning WebSocket connection to {uri}");
        Connect(new ClientWebSocket(uri), new IPEndPoint(IPAddress.Any, 0), startReceiveThread: true);
    }

    /// <summary>
    /// Connects over <paramref name="socket"/>. Without a receive thread the owner calls <see cref="Poll"/>,
    /// as tests over an in-memory link do.
    /// </summary>
    public void Connect(ISocket socket, IPEndPoint server, bool startReceiveThread)
    {
        Dispose();
        m_requestDisconnect = false;
        m_acceptedResponse = null;
        m_receiveAddress = new IPEndPoint(server.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0).Serialize();
        m_connection.EndPoint = server;
        Socket = socket;
        m_cancellation = new CancellationTokenSource();
        byte[] request = m_handshake.Start();
        Logger?.Log("SendHandshake");
        CurrentState = ClientState.Handshake;
        SendRequest(request);

        if (startReceiveThread)
        {
            m_receiveThread = new Thread(() => ReceiveLoop(m_cancellation.Token)) { IsBackground = true, Name = "Drevik receive" };
            m_receiveThread.Start();
        }
    }

    /// <summary>Sends on a channel; a socket failure ends the session at the next <see cref="Update"/> instead of reaching the caller.</summary>
    /// <exception cref="InvalidOperationException">The type is not registered, or no session exists yet.</exception>
    public void Send<T>(T message, Channel.Type channelType)
        where T : notnull
    {
        try
        {
            using DeferredSends.Scope deferred = DeferredSends.Begin();
            lock (m_connection)
            {
                SendImpl(message, channelType, m_connection, writeConnectionID: true);
            }
        }
        catch (SocketException)
        {
            m_requestDisconnect = true;
        }
    }

    /// <summary>Ends the session at the next <see cref="Update"/>; for threads other than the main one.</summary>
    internal void RequestDisconnect() => m_requestDisconnect = true;

    /// <summary>The main-loop step.</summary>
    public void Update()
    {
        if (m_requestDisconnect)
        {
            SetDisconnected(EndSession.ReasonCode.Disconnected);
            return;
        }

        switch (CurrentState)
        {
            case ClientState.Handshake when m_handshake.HasTimedOut:
                SetDisconnected(EndSession.ReasonCode.Timeout);
                break;
            case ClientState.Handshake when m_handshake.DueResend() is { } request:
                SendRequest(request);
                break;
            case ClientState.HandshakeDone:
                m_stateMachine.HandshakeDone();
                break;
            case ClientState.Login or ClientState.Connected:
                UpdateConnection();
                break;
        }
    }

    /// <summary>Ends the session once: its owner stops the threads, then <see cref="ClientStateMachine.OnDisconnected"/> is raised.</summary>
    public void SetDisconnected(EndSession.ReasonCode reason) => m_stateMachine.End(reason);

    /// <summary>Stops the receive thread and closes the socket; raises nothing. Call it from the main thread.</summary>
    public void Dispose()
    {
        CurrentState = ClientState.Disconnected;
        if (m_cancellation is null)
        {
            return;
        }

        m_cancellation.Cancel();
        PauseReceiving = false;
        ISocket? socket = Socket;
        Socket = null;
        try
        {
            socket?.Close();
        }
        catch (SocketException)
        {
        }

        socket?.Dispose();
        if (m_receiveThread is not null && m_receiveThread != Thread.CurrentThread)
        {
            m_receiveThread.Join();
        }

        m_receiveThread = null;
        m_cancellation.Dispose();
        m_cancellation = null;
        m_requestDisconnect = false;
        GC.SuppressFinalize(this);
    }

    protected override void Dispatch(Type type, object message, uint connectionID, Channel.Type channelType) =>
        OnMessage?.Invoke(type, message, channelType);

    private void SendRequest(byte[] request)
    {
        try
        {
            Socket?.SendTo(request, 0, request.Length, m_connection.Address!);
        }
        catch (SocketException)
        {
            m_requestDisconnect = true;
        }
    }

    private void UpdateConnection()
    {
        try
        {
            using DeferredSends.Scope deferred = DeferredSends.Begin();
            lock (m_connection)
            {
                m_connection.Update(
                    DeferredSends.Through(Socket ?? throw new ObjectDisposedException(nameof(ClientEndpoint))), Crypto, clientHeader: true);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            SetDisconnected(EndSession.ReasonCode.Disconnected);
            return;
        }

        if (m_connection.LastSentTime + NanoTime.Seconds(m_connection.KeepAlive) < Clock.Now)
        {
            Send(new KeepAlive(), Channel.Type.Unreliable);
        }

        if (m_connection.HasTimeouted)
        {
            SetDisconnected(EndSession.ReasonCode.Timeout);
        }
    }
}
