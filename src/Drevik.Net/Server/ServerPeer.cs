using System.Net;
using Drevik.Net.Sockets;

namespace Drevik.Net.Server;

/// <summary>
/// One client of the server endpoint, from its first datagram sealed with the handshake's key: its connection
/// and the socket its datagrams go through.
/// </summary>
public sealed class ServerPeer
{
    private int m_removed;

    internal ServerPeer(ushort id, UDPConnection connection, ISocket socket, IPEndPoint endPoint, NanoTime createdAt)
    {
        ID = id;
        Connection = connection;
        Socket = socket;
        EndPoint = endPoint;
        CreatedAt = createdAt;
    }

    /// <summary>The connection id: random, never 0, never held by two peers at once.</summary>
    public ushort ID { get; }

    /// <summary>The peer's connection; it is also the lock for everything sent to or received from it.</summary>
    public UDPConnection Connection { get; }

    /// <summary>The server's UDP socket, or the WebSocket this peer came through.</summary>
    public ISocket Socket { get; }

    /// <summary>Where the handshake came from; a placeholder for WebSocket peers.</summary>
    public IPEndPoint EndPoint { get; }

    /// <summary>When its first sealed datagram came, proving it holds the session key.</summary>
    public NanoTime CreatedAt { get; }

    /// <summary>True for the one caller that removes the peer; every later one gets false.</summary>
    internal bool MarkRemoved() => Interlocked.Exchange(ref m_removed, 1) == 0;

    public override string ToString() => $"peer {ID} at {EndPoint}";
}
