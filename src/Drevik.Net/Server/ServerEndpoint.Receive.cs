using System.Net;
using System.Net.Sockets;
using Drevik.Net.Crypto;
using Drevik.Net.InternalProtocol;
using Drevik.Net.Sockets;

namespace Drevik.Net.Server;

public sealed partial class ServerEndpoint
{
    // Messages decoded while a connection lock is held, handed on once it is released. Per thread, since
    // the UDP loop and every WebSocket loop receive at the same time.
    [ThreadStatic]
    private static List<(ServerPeer Peer, Type Type, object Message, Channel.Type Channel)>? s_decoded;

    /// <summary>Takes every datagram already waiting on an attached socket, without blocking.</summary>
    public void Poll()
    {
        ISocket socket = Socket ?? throw new InvalidOperationException("No socket attached");
        byte[] buffer = ReceiveBuffer();
        SocketAddress from = new IPEndPoint(IPAddress.Any, 0).Serialize();
        while (socket.Available > 0)
        {
            int size = socket.ReceiveFrom(buffer, from);
            ProcessDatagram(socket, buffer, size, from);
        }
    }

    /// <summary>
    /// One datagram from <paramref name="from"/> through <paramref name="via"/>: a handshake request, or a
    /// sealed datagram for the connection its header names. Bad ones are logged (at a bounded rate) and dropped.
    /// </summary>
    public void ProcessDatagram(ISocket via, byte[] buffer, int size, SocketAddress from)
    {
        if (ServerHandshake.IsRequest(buffer.AsSpan(0, size)))
        {
            OfferHandshake(via, buffer.AsSpan(0, size), from);
            return;
        }

        if (size < ClientHeader.Size + SymmetricCrypto.MacSize)
        {
            if (m_limiter.Allow())
            {
                Logger!.LogWarning($"Dropped a {size} byte datagram from {DroppedDatagrams.Describe(from)}: too short");
            }

            return;
        }

        uint id = ClientHeader.ConnectionID(buffer);
        if (id > ushort.MaxValue
            || (!m_peers.TryGetValue((ushort)id, out ServerPeer? peer) && (peer = Promote((ushort)id, via, buffer, size)) is null))
        {
            if (m_limiter.Allow())
            {
                Logger!.Log($"Dropped a {size} byte datagram from {DroppedDatagrams.Describe(from)} for no connection it holds the key of ({id})");
            }

            return;
        }

        UDPConnection.DatagramResult result;
        lock (peer.Connection)
        {
            result = peer.Connection.Receive(this, Crypto, buffer, size, hasConnectionID: true);
        }

        if (result != UDPConnection.DatagramResult.Delivered)
        {
            DroppedDatagrams.Log(m_limiter, result, size, from);
            return;
        }

        HandOnDecoded();
        Acknowledge(peer);
    }

    /// <summary>
    /// Acknowledges at once what the handlers did not answer: the client's resend timer then sees the round
    /// trip itself, not the round trip plus the wait for the service thread.
    /// </summary>
    private void Acknowledge(ServerPeer peer)
    {
        UDPConnection connection = peer.Connection;
        try
        {
            using DeferredSends.Scope deferred = DeferredSends.Begin();
            lock (connection)
            {
                connection.Reliable.FlushAcknowledgement(Route(connection, clientHeader: false));
            }
        }
        catch (SocketException)
        {
            Remove(peer, EndSession.ReasonCode.Disconnected);
        }
    }

    protected override void Dispatch(Type type, object message, uint connectionID, Channel.Type channelType)
    {
        if (type != typeof(KeepAlive) && m_peers.TryGetValue((ushort)connectionID, out ServerPeer? peer))
        {
            (s_decoded ??= []).Add((peer, type, message, channelType));
        }
    }

    private void HandOnDecoded()
    {
        if (s_decoded is not { Count: > 0 } decoded)
        {
            return;
        }

        foreach ((ServerPeer peer, Type type, object message, Channel.Type channel) in decoded)
        {
            try
            {
                OnMessage?.Invoke(peer, type, message, channel);
            }
            catch (Exception e)
            {
                Logger?.LogException($"Handling {type.Name} from peer {peer.ID} failed", e);
            }
        }

        decoded.Clear();
    }

    private void ReceiveLoop(CancellationToken cancellation)
    {
        BaseSocket socket = m_socket!;
        var batch = new DatagramBatch(socket.LocalEndPoint!.AddressFamily);
        while (!cancellation.IsCancellationRequested)
        {
            try
            {
                socket.ReceiveBatch(batch);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (cancellation.IsCancellationRequested)
                {
                    return;
                }

                // Reports of unreachable peers surface here on some systems; the socket itself is fine.
                continue;
            }

            if (cancellation.IsCancellationRequested)
            {
                return;
            }

            try
            {
                // What the batch's datagrams call for (replies, acknowledgements) leaves together once all are
                // taken: in one system call where the socket can.
                using DeferredSends.Scope replies = DeferredSends.Begin();
                for (int i = 0; i < batch.Count; i++)
                {
                    ProcessReceived(socket, batch.Buffer(i), batch.Size(i), batch.Address(i));
                }
            }
            catch (Exception e)
            {
                if (m_limiter.Allow())
                {
                    Logger?.LogException("Sending the replies to received datagrams failed", e);
                }
            }
        }
    }

    private void ProcessReceived(BaseSocket socket, byte[] buffer, int size, SocketAddress from)
    {
        try
        {
            ProcessDatagram(socket, buffer, size, from);
        }
        catch (Exception e)
        {
            // Ours, whatever a stranger sent: the one thread of the game port must not end with it.
            if (m_limiter.Allow())
            {
                Logger?.LogException($"Handling a {size} byte datagram from {DroppedDatagrams.Describe(from)} failed", e);
            }
        }
    }

    private static byte[] ReceiveBuffer() => new byte[Channel.WorkingBufferSize];
}
