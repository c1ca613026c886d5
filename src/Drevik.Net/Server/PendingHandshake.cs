using System.Net;
using Drevik.Net.Sockets;

namespace Drevik.Net.Server;

/// <summary>
/// A handshake request queued or answered and not yet followed by a sealed datagram: a few hundred bytes and
/// no connection, so the server can hold thousands. The first datagram sealed with its key makes a peer of it.
/// </summary>
internal sealed class PendingHandshake(ISocket via, SocketAddress from, IPAddress source, string key, byte[] request, NanoTime arrived)
{
    public ISocket Via { get; } = via;

    public SocketAddress From { get; } = from;

    /// <summary>The sender's address without its port: what the quotas count by.</summary>
    public IPAddress Source { get; } = source;

    /// <summary>The client's ephemeral key, as Base64.</summary>
    public string Key { get; } = key;

    /// <summary>The request, until it is answered.</summary>
    public byte[]? Request { get; set; } = request;

    public NanoTime Arrived { get; } = arrived;

    /// <summary>The connection id, taken when the answer is made; 0 before.</summary>
    public ushort ID { get; set; }

    public byte[]? SessionKey { get; set; }

    public byte[]? Response { get; set; }

    /// <summary>Times the response went out, the first one included.</summary>
    public int Answers { get; set; }

    /// <summary>Forgotten before it became a peer: evicted, timed out or refused. A worker skips it.</summary>
    public bool Forgotten { get; set; }

    /// <summary>Its place in the server's arrival order, for time-outs and eviction.</summary>
    public LinkedListNode<PendingHandshake>? Node { get; set; }
}
