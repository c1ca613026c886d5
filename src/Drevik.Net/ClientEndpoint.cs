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
/// A client that logs in after the handshake derives from this and takes over at
/// <see cref="OnHandshakeDone"/>; this one counts as connected as soon as the key is agreed. The connection
/// object is the connection lock: every send, update and received datagram holds it.
/// </remarks>
public partial class ClientEndpoint : UDPBase, IDisposable
{
    private readonly ClientHandshake m_handshake;
    private readonly UDPConnection m_connection;
    private readonly LogLimiter m_limiter;
    private readonly byte[] m_recvBuffer = new byte[Channel.WorkingBufferSize];
    private readonly ManualResetEventSlim m_receiving = new(initialState: true);
    private int m_state;
    private volatile bool m_requestDisconnect;
    private SocketAddress m_receiveAddress = new IPEndPoint(IPAddress.Any, 0).Serialize();
    private Thread? m_receiveThread;
    private CancellationTokenSource? m_cancellation;
    private byte[]? m_acceptedResponse;

    /// <summary><paramref name="serverPublicKey"/> is the server's long-term public key, from the configuration.</summary>
    public ClientEndpoint(byte[] serverPublicKey, ILogger? logger, IClock? clock = null)
        : base(logger)
    {
        Clock = clock ?? SystemClock.Instance;
        m_handshake = new ClientHandshake(serverPublicKey, Clock);
        m_connection = new UDPConnection(logger, Clock) { MinResendTimeout = NanoTime.Seconds(0.02) };
        m_limiter = new LogLimiter(logger, Clock);
        RegisterType<KeepAlive>();
    }

    public enum State
    {
        Initial = 0,
        Handshake = 1,
        HandshakeDone = 2,
        Login = 3,
        Connected = 4,
        Disconnected = 5,
    }

    public event Action? OnConnected;

    public event Action<EndSession.ReasonCode>? OnDisconnected;

    /// <summary>Every decoded message, raised on the receive thread while the connection lock is held.</summary>
    public event Action<Type, object, Channel.Type>? OnMessage;

    public State CurrentState
    {
        get => (State)Volatile.Read(ref m_state);
        protected set => Interlocked.Exchange(ref m_state, (int)value);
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

    public IClock Clock { get; }

    /// <summary>Connects over UDP and starts the receive thread.</summary>
    public void Connect(IPEndPoint server)
    {
        Logger?.Log($"Beginning UDP socket connection to {server.Address}:{server.Port}");
        Connect(new ClientSocket(server.AddressFamily), server, startReceiveThread: true);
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
        CurrentState = State.Handshake;
        try
        {
            socket.SendTo(request, 0, request.Length, m_connection.Address!);
        }
        catch (SocketException)
        {
            m_requestDisconnect = true;
        }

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
            case State.Handshake when m_handshake.HasTimedOut:
                SetDisconnected(EndSession.ReasonCode.Timeout);
                break;
            case State.HandshakeDone:
                OnHandshakeDone();
                break;
            case State.Login or State.Connected:
                UpdateConnection();
                break;
        }
    }

    /// <summary>Ends the session once: stops the threads, then raises <see cref="OnDisconnected"/>.</summary>
    public void SetDisconnected(EndSession.ReasonCode reason)
    {
        if (CurrentState == State.Disconnected)
        {
            return;
        }

        Dispose();
        OnDisconnected?.Invoke(reason);
    }

    /// <summary>Stops the receive thread and closes the socket; raises nothing. Call it from the main thread.</summary>
    public void Dispose()
    {
        CurrentState = State.Disconnected;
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

    /// <summary>The session key is agreed. This client counts as connected at once; one that logs in starts it here.</summary>
    protected virtual void OnHandshakeDone()
    {
        CurrentState = State.Connected;
        OnConnected?.Invoke();
    }

    protected override void Dispatch(Type type, object message, uint connectionID, Channel.Type channelType) =>
        OnMessage?.Invoke(type, message, channelType);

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
