using System.Net;
using System.Net.Sockets;
using Drevik.Net.Sockets;

namespace Drevik.Net;

public partial class ClientEndpoint
{
    /// <summary>Takes every datagram already waiting on the socket, without blocking.</summary>
    public void Poll()
    {
        while (Receiver is ({ Available: > 0 } socket, SocketAddress address))
        {
            byte[] buffer = m_pollBuffer ??= new byte[Channel.WorkingBufferSize];
            int size = socket.ReceiveFrom(buffer, address);
            ProcessDatagram(buffer, size, address);
        }
    }

    /// <summary>
    /// The socket and a sender address of its family, read together: a move to another address family
    /// replaces both, and a socket handed an address of the other family throws.
    /// </summary>
    private (ISocket? Socket, SocketAddress Address) Receiver
    {
        get
        {
            lock (m_connection)
            {
                return (Socket, m_receiveAddress);
            }
        }
    }

    private void ReceiveLoop(CancellationToken cancellation)
    {
        DatagramBatch? batch = null;
        while (!cancellation.IsCancellationRequested)
        {
            (ISocket? socket, SocketAddress address) = Receiver;
            if (socket is null)
            {
                return;
            }

            // A move to another address family brings a socket that hands out addresses of that family.
            if (batch?.Family != address.Family)
            {
                batch = new DatagramBatch(address.Family);
            }

            try
            {
                socket.ReceiveBatch(batch);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (ReferenceEquals(socket, Socket) && !cancellation.IsCancellationRequested)
                {
                    m_requestDisconnect = true;
                    return;
                }

                continue;
            }

            for (int i = 0; i < batch.Count && !cancellation.IsCancellationRequested; i++)
            {
                // A datagram that arrives while paused is taken up when the pause ends.
                m_receiving.Wait();
                ProcessDatagram(batch.Buffer(i), batch.Size(i), batch.Address(i));
            }
        }
    }

    /// <summary>
    /// Offers a datagram to the handshake while one is pending, else opens it. Datagrams are taken from any
    /// address: the tag check is the only filter.
    /// </summary>
    private void ProcessDatagram(byte[] buffer, int size, SocketAddress sender)
    {
        if (CurrentState == ClientState.Handshake)
        {
            if (m_handshake.TryAccept(buffer.AsSpan(0, size), out uint connectionID, out byte[] key))
            {
                lock (m_connection)
                {
                    m_connection.SetSession((ushort)connectionID, key);
                }

                m_acceptedResponse = buffer.AsSpan(0, size).ToArray();
                CurrentState = ClientState.HandshakeDone;
            }

            return;
        }

        if (CurrentState == ClientState.Disconnected || m_connection.HasTimeouted || IsRepeatedResponse(buffer, size))
        {
            return;
        }

        UDPConnection.DatagramResult result;
        lock (m_connection)
        {
            result = m_connection.Receive(this, Crypto, buffer, size, hasConnectionID: false);
        }

        DroppedDatagrams.Log(m_limiter, result, size, sender);
    }

    /// <summary>The network may deliver the handshake response twice; the copy is no sealed datagram.</summary>
    private bool IsRepeatedResponse(byte[] buffer, int size) =>
        m_acceptedResponse is { } response && buffer.AsSpan(0, size).SequenceEqual(response);
}
