using System.Net.Sockets;
using Drevik.Net.Sockets;

namespace Drevik.Net;

public partial class ClientEndpoint
{
    /// <summary>Takes every datagram already waiting on the socket, without blocking.</summary>
    public void Poll()
    {
        while (Socket is { Available: > 0 } socket)
        {
            int size = socket.ReceiveFrom(m_recvBuffer, m_receiveAddress);
            ProcessDatagram(size);
        }
    }

    private void ReceiveLoop(CancellationToken cancellation)
    {
        while (!cancellation.IsCancellationRequested)
        {
            ISocket? socket = Socket;
            if (socket is null)
            {
                return;
            }

            int size;
            try
            {
                size = socket.ReceiveFrom(m_recvBuffer, m_receiveAddress);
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

            // A datagram that arrives while paused is taken up when the pause ends.
            m_receiving.Wait();
            ProcessDatagram(size);
        }
    }

    /// <summary>
    /// Offers a datagram to the handshake while one is pending, else opens it. Datagrams are taken from any
    /// address: the tag check is the only filter.
    /// </summary>
    private void ProcessDatagram(int size)
    {
        if (CurrentState == State.Handshake)
        {
            if (m_handshake.TryAccept(m_recvBuffer.AsSpan(0, size), out uint connectionID, out byte[] key))
            {
                lock (m_connection)
                {
                    m_connection.SetSession((ushort)connectionID, key);
                }

                m_acceptedResponse = m_recvBuffer.AsSpan(0, size).ToArray();
                CurrentState = State.HandshakeDone;
            }

            return;
        }

        if (CurrentState == State.Disconnected || m_connection.HasTimeouted || IsRepeatedResponse(size))
        {
            return;
        }

        UDPConnection.DatagramResult result;
        lock (m_connection)
        {
            result = m_connection.Receive(this, Crypto, m_recvBuffer, size, hasConnectionID: false);
        }

        DroppedDatagrams.Log(m_limiter, result, size, m_receiveAddress);
    }

    /// <summary>The network may deliver the handshake response twice; the copy is no sealed datagram.</summary>
    private bool IsRepeatedResponse(int size) =>
        m_acceptedResponse is { } response && m_recvBuffer.AsSpan(0, size).SequenceEqual(response);
}
