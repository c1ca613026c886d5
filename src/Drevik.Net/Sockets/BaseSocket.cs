/*
 * Wraps one UDP socket; the constructor only creates it, leaving options and binding to subclasses
 * through the protected Socket property. Sending swallows socket errors, while receiving lets them
 * reach the caller.
 */
using System.Net;
using System.Net.Sockets;

namespace Drevik.Net.Sockets;

/// <summary>A UDP socket of one address family.</summary>
public class BaseSocket : ISocket
{
    private readonly Socket m_socket;

    public BaseSocket(AddressFamily addressFamily)
    {
        m_socket = new Socket(addressFamily, SocketType.Dgram, ProtocolType.Udp);
    }

    public int Available => m_socket.Available;

    public IPEndPoint? LocalEndPoint => m_socket.LocalEndPoint as IPEndPoint;

    protected Socket Socket => m_socket;

    public void Close() => m_socket.Close();

    public void Dispose()
    {
        m_socket.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Sends one datagram; a failure is ignored, as the connection time-out finds a dead peer.</summary>
    public void SendTo(byte[] buffer, int offset, int length, SocketAddress endpoint)
    {
        // A bad offset or length still throws, since the filter below catches only socket and
        // disposal errors.
        try
        {
            m_socket.SendTo(buffer.AsSpan(offset, length), SocketFlags.None, endpoint);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    /// <summary>
    /// Overwrites endpoint with the sender's address, so reusing one instance loses the previous
    /// sender.
    /// </summary>
    public int ReceiveFrom(byte[] buffer, SocketAddress endpoint) =>
        m_socket.ReceiveFrom(buffer, SocketFlags.None, endpoint);
}
