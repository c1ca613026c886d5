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
    private volatile bool m_admitted;

    internal ServerPeer(ushort id, UDPConnection connection, ISocket socket, IPEndPoint endPoint, IPAddress source, NanoTime createdAt)
    {
        ID = id;
        Connection = connection;
        Socket = socket;
        EndPoint = endPoint;
        Source = source;
        CreatedAt = createdAt;
    }

    /// <summary>The connection id: random, never 0, never held by two peers at once.</summary>
    public ushort ID { get; }

    /// <summary>The peer's connection; it is also the lock for everything sent to or received from it.</summary>
    public UDPConnection Connection { get; }

    /// <summary>The server's UDP socket, or the WebSocket this peer came through.</summary>
    public ISocket Socket { get; }

    /// <summary>Where the handshake came from; for a WebSocket peer, the WebSocket's remote address and port 0.</summary>
    public IPEndPoint EndPoint { get; }

    /// <summary>The address without its port, as the quotas count it.</summary>
    public IPAddress Source { get; }

    /// <summary>
    /// Set once its host let it in (the game server: at its login). Before, it is a guest: it holds one of the
    /// few guest slots and must be let in within the login deadline.
    /// </summary>
    public bool IsAdmitted
    {
        get => m_admitted;
        internal set => m_admitted = value;
    }

    /// <summary>When its first sealed datagram came, proving it holds the session key.</summary>
    public NanoTime CreatedAt { get; }

    /// <summary>True for the one caller that removes the peer; every later one gets false.</summary>
    internal bool MarkRemoved() => Interlocked.Exchange(ref m_removed, 1) == 0;

    internal bool IsRemoved => Volatile.Read(ref m_removed) != 0;

    public override string ToString() => $"peer {ID} at {EndPoint}";
}
