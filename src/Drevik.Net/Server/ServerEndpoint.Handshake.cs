using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Drevik.Net.Crypto;
using Drevik.Net.Sockets;

namespace Drevik.Net.Server;

public sealed partial class ServerEndpoint
{
    private const int UsedKeysKept = 8192;

    private readonly BlockingCollection<PendingRequest> m_handshakeQueue = new(boundedCapacity: 64);

    // Requests queued or answered and not yet followed by a sealed datagram, by client ephemeral key: a
    // request the network repeats gets the same answer instead of a second connection.
    private readonly Dictionary<string, ServerPeer?> m_handshakes = [];
    // Client keys of handshakes that led to a session. Keys are fresh for every connect, so one coming
    // again is a replay; bounded, oldest forgotten first.
    private readonly HashSet<string> m_usedKeys = [];
    private readonly Queue<string> m_usedKeyOrder = new();
    private bool m_inlineHandshakes;

    private void OfferHandshake(ISocket via, ReadOnlySpan<byte> request, SocketAddress from)
    {
        string key = Convert.ToBase64String(request[4..]);
        PendingRequest? fresh = null;
        ServerPeer? answered;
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

            if (!m_handshakes.TryGetValue(key, out answered))
            {
                if (m_handshakes.Count >= MaxPendingHandshakes || m_peers.Count >= MaxConnections)
                {
                    if (m_limiter.Allow())
                    {
                        Logger!.LogWarning($"Refused a handshake from {DroppedDatagrams.Describe(from)}: server is full");
                    }

                    return;
                }

                fresh = new PendingRequest(via, request.ToArray(), CopyOf(from), key);
                if (!m_inlineHandshakes && !m_handshakeQueue.TryAdd(fresh))
                {
                    if (m_limiter.Allow())
                    {
                        Logger!.LogWarning($"Refused a handshake from {DroppedDatagrams.Describe(from)}: too many waiting");
                    }

                    return;
                }

                m_handshakes.Add(key, null);
            }
        }

        if (fresh is not null)
        {
            if (m_inlineHandshakes)
            {
                Answer(fresh, m_inlineHandshake);
            }
        }
        else if (answered is not null && answered.Socket == via && from.Equals(answered.Connection.Address))
        {
            // Only to where the request first came from: a copy from anywhere else is no one's to answer.
            SendResponse(answered);
        }
    }

    /// <summary>One of the handshake workers, each with a handshake (and a signer) of its own.</summary>
    private void HandshakeLoop(CancellationToken cancellation)
    {
        var handshake = new ServerHandshake(m_longTermKey);
        try
        {
            foreach (PendingRequest request in m_handshakeQueue.GetConsumingEnumerable(cancellation))
            {
                Answer(request, handshake);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <remarks>
    /// The id is taken first, with a peer that has no session yet (datagrams for it are dropped), so the curve
    /// arithmetic runs outside every lock and several workers answer at once.
    /// </remarks>
    private void Answer(PendingRequest request, ServerHandshake handshake)
    {
        ServerPeer? peer = null;
        lock (m_peersLock)
        {
            if (AllocateID() is { } id)
            {
                var endPoint = (IPEndPoint)new IPEndPoint(IPAddress.Any, 0).Create(request.From);
                var connection = new UDPConnection(Logger, Clock) { EndPoint = endPoint, Socket = request.Via, MinResendTimeout = MinResendTimeout };
                connection.Reliable.PromptAcknowledgements = true;
                peer = new ServerPeer(id, connection, request.Via, endPoint, Clock.Now) { HandshakeKey = request.Key };
                m_peers[id] = peer;
            }
        }

        if (peer is not null && handshake.TryRespond(request.Request, peer.ID, out byte[] response, out byte[] sessionKey))
        {
            lock (peer.Connection)
            {
                peer.Connection.SetSession(peer.ID, sessionKey);
            }

            peer.Response = response;

            // Announced before the response can leave (from here or, for a repeated request, from the receive
            // loop): the peer's first message may follow the response at once, and whoever hears of it must
            // already know the peer.
            OnPeerConnected?.Invoke(peer);
        }
        else if (peer is not null)
        {
            m_peers.TryRemove(new KeyValuePair<ushort, ServerPeer>(peer.ID, peer));
            peer = null;
        }

        lock (m_handshakes)
        {
            if (peer is null)
            {
                m_handshakes.Remove(request.Key);
            }
            else
            {
                m_handshakes[request.Key] = peer;
            }
        }

        if (peer is null)
        {
            if (m_limiter.Allow())
            {
                Logger!.LogWarning($"Refused a handshake from {DroppedDatagrams.Describe(request.From)}: no free id or no valid key");
            }

            return;
        }

        SendResponse(peer);
    }

    private void SendResponse(ServerPeer peer)
    {
        try
        {
            peer.Socket.SendTo(peer.Response, 0, peer.Response.Length, peer.Connection.Address!);
        }
        catch (SocketException)
        {
            Remove(peer, Drevik.Net.InternalProtocol.EndSession.ReasonCode.Disconnected);
        }
    }

    /// <summary>The peer is authenticated or gone: its request no longer gets an answer.</summary>
    private void ForgetHandshake(ServerPeer peer)
    {
        if (peer.HandshakeKey is not { } key)
        {
            return;
        }

        lock (m_handshakes)
        {
            if (m_handshakes.TryGetValue(key, out ServerPeer? held) && held == peer)
            {
                m_handshakes.Remove(key);
            }

            if (peer.IsAuthenticated && m_usedKeys.Add(key))
            {
                m_usedKeyOrder.Enqueue(key);
                if (m_usedKeyOrder.Count > UsedKeysKept)
                {
                    m_usedKeys.Remove(m_usedKeyOrder.Dequeue());
                }
            }
        }

        peer.HandshakeKey = null;
    }

    private static SocketAddress CopyOf(SocketAddress address)
    {
        var copy = new SocketAddress(address.Family, address.Size);
        address.Buffer.Span[..address.Size].CopyTo(copy.Buffer.Span);
        return copy;
    }

    private sealed record PendingRequest(ISocket Via, byte[] Request, SocketAddress From, string Key);
}
