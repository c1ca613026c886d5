using System.Net;
using Drevik.Net.Crypto;
using Drevik.Net.InternalProtocol;
using Drevik.Net.Sockets;

namespace Drevik.Net.Server;

public sealed partial class ServerEndpoint
{
    private const int UsedKeysKept = 8192;

    [ThreadStatic]
    private static byte[]? s_tagCheck;

    // One count per request in m_handshakeQueue: what the workers wait on.
    private readonly SemaphoreSlim m_handshakeWork = new(0);

    // Everything below is guarded by m_handshakes, which also guards taking an id and adding a peer.
    // Requests waiting for a worker, served round-robin by address: an address flooding requests delays only
    // its own.
    private FairQueue<IPAddress, PendingHandshake>? m_handshakeQueue;
    // Requests queued or answered and not yet followed by a sealed datagram, by client ephemeral key: a
    // request the network repeats gets the same answer instead of a second connection.
    private readonly Dictionary<string, PendingHandshake> m_handshakes = [];
    private readonly Dictionary<ushort, PendingHandshake> m_answered = [];

    // Ids taken by handshakes whose answer is being made: no peer and no one's datagram may use them yet.
    private readonly HashSet<ushort> m_answering = [];
    private readonly Dictionary<IPAddress, List<PendingHandshake>> m_pendingBySource = [];
    private readonly LinkedList<PendingHandshake> m_pendingOrder = new();
    private readonly SourceCounts m_guestsBySource = new();
    private int m_guests;

    // Client keys of handshakes that led to a session. Keys are fresh for every connect, so one coming
    // again is a replay; bounded, oldest forgotten first.
    private readonly HashSet<string> m_usedKeys = [];
    private readonly Queue<string> m_usedKeyOrder = new();
    private bool m_inlineHandshakes;

    /// <summary>Handshakes queued or answered and not yet followed by a sealed datagram.</summary>
    internal int PendingHandshakes
    {
        get
        {
            lock (m_handshakes)
            {
                return m_handshakes.Count;
            }
        }
    }

    private void OfferHandshake(ISocket via, ReadOnlySpan<byte> request, SocketAddress from)
    {
        string key = Convert.ToBase64String(request[4..]);
        PendingHandshake? fresh = null;
        PendingHandshake? repeated = null;
        lock (m_handshakes)
        {
            if (m_usedKeys.Contains(key))
            {
                if (m_limiter.Allow())
                {
                    Logger!.Log($"Dropped a replayed handshake request from {DroppedDatagrams.Describe(from)}");
                }

                return;
            }

            if (m_handshakes.TryGetValue(key, out PendingHandshake? pending))
            {
                // Only to where the request first came from, and only a few times: a copy from anywhere else is
                // no one's to answer, and a flood of copies must not get a flood of answers.
                if (pending.Response is not null && pending.Via == via && from.Equals(pending.From)
                    && pending.Answers < MaxAnswersPerRequest)
                {
                    pending.Answers++;
                    repeated = pending;
                }
            }
            else
            {
                fresh = QueueRequest(via, request, from, key);
            }
        }

        if (fresh is not null && m_inlineHandshakes)
        {
            Answer(fresh, m_inlineHandshake);
        }
        else if (repeated is not null)
        {
            SendResponse(repeated);
        }
    }

    /// <summary>
    /// A new request, queued unless the server is full; a source at its quota, or any source when all pending
    /// places are taken, gives up its own oldest pending handshake for it. Under the handshake lock.
    /// </summary>
    private PendingHandshake? QueueRequest(ISocket via, ReadOnlySpan<byte> request, SocketAddress from, string key)
    {
        IPAddress source = SourceOf(from);
        List<PendingHandshake>? ofSource = m_pendingBySource.GetValueOrDefault(source);
        int count = ofSource?.Count ?? 0;
        if (m_peers.Count >= MaxConnections
            || (m_handshakes.Count >= MaxPendingHandshakes && count == 0))
        {
            RefuseHandshake(from, "server is full");
            return null;
        }

        if (LoginDeadline is not null && !HasGuestSlot(source, out _))
        {
            RefuseHandshake(from, "no free slot before login");
            return null;
        }

        if (count >= MaxPendingPerSource || m_handshakes.Count >= MaxPendingHandshakes)
        {
            Forget(ofSource![0]);
        }

        var fresh = new PendingHandshake(via, CopyOf(from), source, key, request.ToArray(), Clock.Now);
        if (!m_inlineHandshakes && !Enqueue(fresh))
        {
            RefuseHandshake(from, "too many waiting");
            return null;
        }

        m_handshakes.Add(key, fresh);
        fresh.Node = m_pendingOrder.AddLast(fresh);
        if (ofSource is null)
        {
            m_pendingBySource[source] = ofSource = [];
        }

        ofSource.Add(fresh);
        return fresh;
    }

    /// <summary>Queues a request for the workers; one it displaces is forgotten. Under the handshake lock.</summary>
    private bool Enqueue(PendingHandshake fresh)
    {
        m_handshakeQueue ??= new FairQueue<IPAddress, PendingHandshake>(MaxQueuedPerSource, MaxQueuedHandshakes);
        if (!m_handshakeQueue.TryAdd(fresh.Source, fresh, out PendingHandshake? displaced))
        {
            return false;
        }

        if (displaced is null)
        {
            m_handshakeWork.Release();
        }
        else if (!displaced.Forgotten)
        {
            Forget(displaced);
        }

        return true;
    }

    /// <summary>One of the handshake workers, each with a handshake (and a signer) of its own.</summary>
    private void HandshakeLoop(CancellationToken cancellation)
    {
        var handshake = new ServerHandshake(m_longTermKey);
        try
        {
            while (true)
            {
                m_handshakeWork.Wait(cancellation);
                PendingHandshake? request;
                lock (m_handshakes)
                {
                    // A count is released only for a request added, so there is one.
                    if (!m_handshakeQueue!.TryTake(out request))
                    {
                        continue;
                    }
                }

                Answer(request, handshake);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <remarks>
    /// The id is taken first, so the curve arithmetic runs outside every lock and several workers answer at
    /// once; a request forgotten meanwhile is dropped with its answer.
    /// </remarks>
    private void Answer(PendingHandshake pending, ServerHandshake handshake)
    {
        ushort id;
        byte[] request;
        lock (m_handshakes)
        {
            if (pending.Forgotten || pending.Request is null)
            {
                return;
            }

            if (AllocateID() is not { } free)
            {
                Forget(pending);
                RefuseHandshake(pending.From, "no free id");
                return;
            }

            id = free;
            request = pending.Request;
            m_answering.Add(id);
        }

        bool valid = handshake.TryRespond(request, id, out byte[] response, out byte[] sessionKey);
        lock (m_handshakes)
        {
            m_answering.Remove(id);
            if (pending.Forgotten)
            {
                return;
            }

            if (!valid)
            {
                Forget(pending);
                RefuseHandshake(pending.From, "not a valid key");
                return;
            }

            pending.Request = null;
            pending.ID = id;
            pending.SessionKey = sessionKey;
            pending.Response = response;
            pending.Answers = 1;
            m_answered[id] = pending;
        }

        SendResponse(pending);
    }

    private static void SendResponse(PendingHandshake pending) =>
        pending.Via.SendTo(pending.Response!, 0, pending.Response!.Length, pending.From);

    /// <summary>
    /// The first datagram for an answered handshake: when it is sealed with the handshake's key, the handshake
    /// becomes a peer, announced before anything it sent is handed on. Null when it is not.
    /// </summary>
    private ServerPeer? Promote(ushort id, ISocket via, byte[] buffer, int size)
    {
        PendingHandshake? pending;
        lock (m_handshakes)
        {
            pending = m_answered.GetValueOrDefault(id);
        }

        // Checked on a copy: the connection opens the datagram itself, in place.
        byte[] copy = s_tagCheck ??= new byte[Channel.WorkingBufferSize];
        if (pending is null || pending.Via != via || size > copy.Length)
        {
            return null;
        }

        buffer.AsSpan(0, size).CopyTo(copy);
        if (!Crypto.Decrypt(pending.SessionKey!, copy, size, ClientHeader.Size))
        {
            return null;
        }

        var endPoint = (IPEndPoint)new IPEndPoint(IPAddress.Any, 0).Create(pending.From);
        var connection = new UDPConnection(Clock)
        {
            EndPoint = endPoint,
            Socket = pending.Via,
            MinResendTimeout = MinResendTimeout,
            Admitted = LoginDeadline is null,
            Budget = HeldMemory,
        };
        connection.Reliable.PromptAcknowledgements = true;
        connection.SetSession(id, pending.SessionKey!);
        var peer = new ServerPeer(id, connection, pending.Via, endPoint, pending.Source, Clock.Now) { IsAdmitted = connection.Admitted };
        ServerPeer? displaced = null;
        lock (m_handshakes)
        {
            if (pending.Forgotten)
            {
                return null;
            }

            Forget(pending);
            if (m_peers.Count >= MaxConnections || (!peer.IsAdmitted && !HasGuestSlot(pending.Source, out displaced)))
            {
                RefuseHandshake(pending.From, "no free slot before login");
                return null;
            }

            if (displaced is not null)
            {
                Detach(displaced);
            }

            m_peers[id] = peer;
            if (!peer.IsAdmitted)
            {
                m_guests++;
                m_guestsBySource.Add(pending.Source);
            }
            if (m_usedKeys.Add(pending.Key))
            {
                m_usedKeyOrder.Enqueue(pending.Key);
                if (m_usedKeyOrder.Count > UsedKeysKept)
                {
                    m_usedKeys.Remove(m_usedKeyOrder.Dequeue());
                }
            }
        }

        if (displaced is not null)
        {
            Announce(displaced, EndSession.ReasonCode.Kicked);
        }

        OnPeerConnected?.Invoke(peer);
        return peer;
    }

    /// <summary>Forgets pending handshakes older than <see cref="PendingTimeout"/>.</summary>
    private void ExpireHandshakes(NanoTime now)
    {
        lock (m_handshakes)
        {
            while (m_pendingOrder.First?.Value is { } oldest && now - oldest.Arrived > PendingTimeout)
            {
                Forget(oldest);
            }
        }
    }

    /// <summary>Drops a pending handshake from every index; its id, if it had one, is free again. Under the lock.</summary>
    private void Forget(PendingHandshake pending)
    {
        pending.Forgotten = true;
        m_handshakes.Remove(pending.Key);
        if (pending.ID != 0)
        {
            m_answered.Remove(pending.ID);
        }

        if (pending.Node is not null)
        {
            m_pendingOrder.Remove(pending.Node);
            pending.Node = null;
        }

        if (m_pendingBySource.TryGetValue(pending.Source, out List<PendingHandshake>? ofSource))
        {
            ofSource.Remove(pending);
            if (ofSource.Count == 0)
            {
                m_pendingBySource.Remove(pending.Source);
            }
        }
    }

    /// <summary>
    /// True when one more guest from <paramref name="source"/> fits. When every guest slot is taken, it fits in
    /// the place of <paramref name="displaced"/>, the oldest guest of the address holding the most, as long as
    /// that address holds at least two more than this one: many addresses with a few guests each cannot lock out
    /// an address with none. Under the lock.
    /// </summary>
    private bool HasGuestSlot(IPAddress source, out ServerPeer? displaced)
    {
        displaced = null;
        int own = m_guestsBySource[source];
        if (own >= MaxGuestsPerSource)
        {
            return false;
        }

        if (m_guests < GuestSlots)
        {
            return true;
        }

        int most = m_guestsBySource.Most();
        if (most <= own + 1)
        {
            return false;
        }

        foreach (ServerPeer guest in m_peers.Values)
        {
            if (!guest.IsAdmitted && !guest.IsRemoved && m_guestsBySource[guest.Source] == most
                && (displaced is null || guest.CreatedAt < displaced.CreatedAt))
            {
                displaced = guest;
            }
        }

        return displaced is not null;
    }

    /// <summary>The peer is admitted or gone: its guest slot is free. Under the lock.</summary>
    private void LeaveGuestSlot(ServerPeer peer)
    {
        m_guests--;
        m_guestsBySource.Remove(peer.Source);
    }

    private void RefuseHandshake(SocketAddress from, string why)
    {
        if (m_limiter.Allow())
        {
            Logger!.LogWarning($"Refused a handshake from {DroppedDatagrams.Describe(from)}: {why}");
        }
    }

    /// <summary>The sender's address without its port, IPv4 as IPv4 also through a dual-mode socket.</summary>
    private static IPAddress SourceOf(SocketAddress from)
    {
        try
        {
            IPAddress address = ((IPEndPoint)new IPEndPoint(IPAddress.Any, 0).Create(from)).Address;
            return address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
        }
        catch (ArgumentException)
        {
            return IPAddress.None;
        }
    }

    private static SocketAddress CopyOf(SocketAddress address)
    {
        var copy = new SocketAddress(address.Family, address.Size);
        address.Buffer.Span[..address.Size].CopyTo(copy.Buffer.Span);
        return copy;
    }
}
