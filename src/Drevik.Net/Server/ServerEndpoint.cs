using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Drevik.Net.Crypto;
using Drevik.Net.InternalProtocol;
using Drevik.Net.Sockets;

namespace Drevik.Net.Server;

/// <summary>
/// The server end of the protocol: one UDP socket (and any number of WebSocket bridges) accepting
/// handshakes, one connection per peer keyed by connection id, the same channels and large packets, and
/// a per-peer time-out. It knows no game message: decoded messages go to <see cref="OnMessage"/>.
/// </summary>
/// <remarks>
/// Each peer's connection is its lock. Messages are handed on after that lock is released, so a handler
/// may send or broadcast to anyone. Handshakes, which cost several milliseconds of curve arithmetic, run on
/// a worker of their own so the receive loop never waits for them.
/// </remarks>
public sealed partial class ServerEndpoint : UDPBase, IDisposable
{
    private readonly ECDHE_ECDSA m_longTermKey;
    private readonly ServerHandshake m_inlineHandshake;
    private readonly ConcurrentDictionary<ushort, ServerPeer> m_peers = new();
    private readonly LogLimiter m_limiter;
    private readonly List<Thread> m_threads = [];
    private readonly CancellationTokenSource m_cancellation = new();
    private BaseSocket? m_socket;
    private bool m_servicesStarted;
    private int m_disposed;

    /// <summary><paramref name="longTermKey"/> holds the server's signing key pair, loaded from its key file.</summary>
    public ServerEndpoint(ECDHE_ECDSA longTermKey, ILogger? logger, IClock? clock = null)
        : base(logger)
    {
        Clock = clock ?? SystemClock.Instance;
        m_longTermKey = longTermKey;
        m_inlineHandshake = new ServerHandshake(longTermKey);
        m_limiter = new LogLimiter(logger, Clock);
        PeerLines = m_limiter;
        RegisterType<KeepAlive>();
    }

    /// <summary>A peer completed the handshake.</summary>
    public event Action<ServerPeer>? OnPeerConnected;

    /// <summary>A peer was removed: timed out, its WebSocket closed, or disconnected by the host.</summary>
    public event Action<ServerPeer, EndSession.ReasonCode>? OnPeerDisconnected;

    /// <summary>A decoded message from a peer, raised on the thread that received it with no lock held.</summary>
    public event Action<ServerPeer, Type, object, Channel.Type>? OnMessage;

    public IClock Clock { get; }

    /// <summary>Most peers at once.</summary>
    public int MaxConnections { get; init; } = 4096;

    /// <summary>Most peers not yet admitted at once; the slots beyond are for admitted ones only.</summary>
    public int GuestSlots { get; init; } = 1024;

    /// <summary>Most peers not yet admitted from one address.</summary>
    public int MaxGuestsPerSource { get; init; } = 64;

    /// <summary>
    /// How long a peer may stay a guest, not admitted by its host, before it is dropped. Null admits every peer
    /// as it connects: a host without logins has no guests.
    /// </summary>
    public NanoTime? LoginDeadline { get; init; }

    /// <summary>
    /// What all peers together may make the server hold for them (early messages, large packets being put
    /// together), counted in the bytes allocated. Guests may make it hold nothing.
    /// </summary>
    public MemoryBudget HeldMemory { get; init; } = new(256L << 20);

    /// <summary>Most reliable messages a guest may leave unacknowledged before it is dropped.</summary>
    public int MaxGuestUnacknowledged { get; init; } = 32;

    /// <summary>Most WebSocket bridges open at once from one address.</summary>
    public int MaxBridgesPerSource { get; init; } = 64;

    /// <summary>Most handshakes queued or answered and not yet followed by a sealed datagram.</summary>
    public int MaxPendingHandshakes { get; init; } = 8192;

    /// <summary>Most pending handshakes from one address; a newer one takes the place of its oldest.</summary>
    public int MaxPendingPerSource { get; init; } = 32;

    /// <summary>Most requests from one address waiting for a worker; a newer one takes the place of its oldest.</summary>
    public int MaxQueuedPerSource { get; init; } = 8;

    /// <summary>Most requests waiting for a worker in all.</summary>
    public int MaxQueuedHandshakes { get; init; } = 256;

    /// <summary>Most times one request is answered, its repeats included: enough for a lost response or two.</summary>
    public int MaxAnswersPerRequest { get; init; } = 3;

    /// <summary>How long a handshake may stay pending before it is forgotten; longer than a client's keep-alive period.</summary>
    public NanoTime PendingTimeout { get; init; } = NanoTime.Seconds(8);

    /// <summary>Threads answering handshakes, each a few milliseconds of curve arithmetic.</summary>
    public int HandshakeWorkers { get; init; } = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    /// <summary>How often the service thread runs resends, acknowledgements and time-outs.</summary>
    public TimeSpan ServicePeriod { get; init; } = TimeSpan.FromMilliseconds(2);

    /// <summary>Shortest wait before resending to a client, which acknowledges only once a frame when it has nothing to send.</summary>
    public NanoTime MinResendTimeout { get; init; } = NanoTime.Seconds(0.02);

    /// <summary>
    /// Whether the UDP socket sends and receives several datagrams per system call where the system can; the
    /// datagrams are the same either way.
    /// </summary>
    public bool BatchDatagrams { get; init; } = true;

    public IPEndPoint? LocalEndPoint => m_socket?.LocalEndPoint;

    public ICollection<ServerPeer> Peers => m_peers.Values;

    /// <summary>Binds the UDP socket and starts the receive, handshake and service threads.</summary>
    public void Start(IPEndPoint bind)
    {
        m_socket = new ServerSocket(bind, BatchDatagrams);
        Socket = m_socket;
        StartThread("Drevik server receive", ReceiveLoop);
        StartServices();
    }

    /// <summary>
    /// Serves datagrams from <paramref name="socket"/> without threads of its own: the owner calls
    /// <see cref="Poll"/> and <see cref="Update"/>, and handshakes are answered inside <see cref="Poll"/>.
    /// </summary>
    public void Attach(ISocket socket)
    {
        Socket = socket;
        m_inlineHandshakes = true;
    }

    public bool TryGetPeer(ushort id, out ServerPeer peer) => m_peers.TryGetValue(id, out peer!);

    /// <summary>
    /// Sends to one peer; a failing WebSocket removes the peer instead of reaching the caller, and so does a
    /// guest that leaves more than <see cref="MaxGuestUnacknowledged"/> reliable messages unacknowledged.
    /// </summary>
    public void Send<T>(ServerPeer peer, T message, Channel.Type channelType)
        where T : notnull
    {
        int unacknowledged;
        try
        {
            using DeferredSends.Scope deferred = DeferredSends.Begin();
            lock (peer.Connection)
            {
                SendImpl(message, channelType, peer.Connection, writeConnectionID: false);
                unacknowledged = peer.Connection.Reliable.Unacknowledged;
            }
        }
        catch (SocketException)
        {
            Remove(peer, EndSession.ReasonCode.Disconnected);
            return;
        }

        // A guest is owed a handful of replies; one that keeps asking and never acknowledges would have the
        // server keep, and resend, every one of them.
        if (!peer.IsAdmitted && unacknowledged > MaxGuestUnacknowledged)
        {
            if (m_limiter.Allow())
            {
                Logger!.LogWarning($"Dropped guest {peer}: {unacknowledged} replies unacknowledged");
            }

            Remove(peer, EndSession.ReasonCode.Kicked);
        }
    }

    /// <summary>Encodes once and sends to each peer in order, skipping <paramref name="except"/>.</summary>
    public void Broadcast<T>(IEnumerable<ServerPeer> peers, T message, Channel.Type channelType, ServerPeer? except = null)
        where T : notnull
    {
        try
        {
            BroadcastImpl(message, peers.Select(p => p.Connection), channelType, except?.ID);
        }
        catch (SocketException)
        {
            // A WebSocket peer failed mid-broadcast; its receive loop ends and removes it.
        }
    }

    /// <summary>Runs every peer's resends and acknowledgements and drops the silent ones.</summary>
    public void Update()
    {
        NanoTime now = Clock.Now;
        ExpireHandshakes(now);
        foreach (ServerPeer peer in m_peers.Values)
        {
            UDPConnection connection = peer.Connection;
            if (!peer.IsAdmitted && now - peer.CreatedAt > LoginDeadline)
            {
                Remove(peer, EndSession.ReasonCode.Timeout);
                continue;
            }

            try
            {
                using DeferredSends.Scope deferred = DeferredSends.Begin();
                lock (connection)
                {
                    connection.Update(DeferredSends.Through(peer.Socket), Crypto, clientHeader: false);
                }
            }
            catch (SocketException)
            {
                Remove(peer, EndSession.ReasonCode.Disconnected);
                continue;
            }

            // The server sends only when it has something to say, so only the peer's silence counts.
            if (connection.LastReceivedTime + NanoTime.Seconds(connection.Timeout) < now)
            {
                Remove(peer, EndSession.ReasonCode.Timeout);
            }
        }
    }

    /// <summary>
    /// Lets the peer in (the game server does at its login): it leaves the guest slots and the login deadline
    /// behind, and may send what only admitted peers may.
    /// </summary>
    public void Admit(ServerPeer peer)
    {
        lock (m_handshakes)
        {
            if (peer.IsAdmitted || peer.IsRemoved)
            {
                return;
            }

            peer.IsAdmitted = true;
            LeaveGuestSlot(peer);
            lock (peer.Connection)
            {
                peer.Connection.Admitted = true;
            }
        }
    }

    /// <summary>Removes a peer at once; its id becomes free. Raises <see cref="OnPeerDisconnected"/> once.</summary>
    public void Disconnect(ServerPeer peer, EndSession.ReasonCode reason = EndSession.ReasonCode.Kicked) => Remove(peer, reason);

    public void Dispose()
    {
        if (Interlocked.Exchange(ref m_disposed, 1) != 0)
        {
            return;
        }

        m_cancellation.Cancel();
        m_socket?.Close();
        lock (m_threads)
        {
            foreach (Thread thread in m_threads)
            {
                thread.Join();
            }
        }

        m_socket?.Dispose();
        m_handshakeWork.Dispose();
        m_cancellation.Dispose();
    }

    /// <remarks>
    /// The id is freed only after the event: a newcomer handed the same id is announced after the loss, so
    /// whoever hears of both hears of them in that order.
    /// </remarks>
    private void Remove(ServerPeer peer, EndSession.ReasonCode reason)
    {
        lock (m_handshakes)
        {
            if (!Detach(peer))
            {
                return;
            }
        }

        Announce(peer, reason);
    }

    /// <summary>The first half of removing a peer: its slot and held memory are free. Under the handshake lock.</summary>
    /// <returns>False when it was removed before.</returns>
    private bool Detach(ServerPeer peer)
    {
        if (!peer.MarkRemoved())
        {
            return false;
        }

        if (!peer.IsAdmitted)
        {
            LeaveGuestSlot(peer);
        }

        lock (peer.Connection)
        {
            peer.Connection.ReleaseHeld();
        }

        return true;
    }

    /// <summary>The second half, outside every lock: the loss is announced, then the id is free.</summary>
    private void Announce(ServerPeer peer, EndSession.ReasonCode reason)
    {
        OnPeerDisconnected?.Invoke(peer, reason);
        m_peers.TryRemove(new KeyValuePair<ushort, ServerPeer>(peer.ID, peer));
    }

    /// <summary>
    /// A random id in 1..65535 (clients keep 16 bits) that no peer and no handshake, answered or being answered,
    /// holds, or null when there is none. Under the handshake lock.
    /// </summary>
    private ushort? AllocateID()
    {
        int start = RandomNumberGenerator.GetInt32(1, 65536);
        for (int i = 0; i < 65535; i++)
        {
            var id = (ushort)((start - 1 + i) % 65535 + 1);
            if (!m_peers.ContainsKey(id) && !m_answered.ContainsKey(id) && !m_answering.Contains(id))
            {
                return id;
            }
        }

        return null;
    }

    /// <summary>The handshake and service threads, once, for the UDP port and the WebSocket bridge alike.</summary>
    private void StartServices()
    {
        lock (m_threads)
        {
            if (m_servicesStarted || m_inlineHandshakes)
            {
                return;
            }

            m_servicesStarted = true;
            for (int i = 0; i < HandshakeWorkers; i++)
            {
                StartThread("Drevik server handshakes", HandshakeLoop);
            }

            StartThread("Drevik server service", ServiceLoop);
        }
    }

    private void StartThread(string name, Action<CancellationToken> body)
    {
        var thread = new Thread(() => body(m_cancellation.Token)) { IsBackground = true, Name = name };
        m_threads.Add(thread);
        thread.Start();
    }

    private void ServiceLoop(CancellationToken cancellation)
    {
        while (!cancellation.WaitHandle.WaitOne(ServicePeriod))
        {
            try
            {
                Update();
            }
            catch (Exception e)
            {
                Logger?.LogException("Server update failed", e);
            }
        }
    }
}
