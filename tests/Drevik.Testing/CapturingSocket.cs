/*
 * Replaces a network socket in tests: sent datagrams go into a thread-safe queue for later
 * inspection, and closing or disposing leaves them readable.
 */
using System.Collections.Concurrent;
using System.Net;
using Drevik.Net.Sockets;

namespace Drevik.Testing;

/// <summary>A socket that keeps every datagram sent through it and receives nothing.</summary>
public sealed class CapturingSocket : ISocket
{
    private readonly ConcurrentQueue<(byte[] Datagram, SocketAddress To)> m_sent = new();

    public int Available => 0;

    public IReadOnlyList<(byte[] Datagram, SocketAddress To)> Sent => [.. m_sent];

    public void Close()
    {
    }

    public void Dispose()
    {
    }

    /// <summary>
    /// Copies the slice, so the caller may reuse its buffer; the address object is stored as it is.
    /// </summary>
    public void SendTo(byte[] buffer, int offset, int length, SocketAddress endpoint) =>
        m_sent.Enqueue((buffer.AsSpan(offset, length).ToArray(), endpoint));

    /// <summary>
    /// Available stays 0, so code that polls it first does not get here.
    /// </summary>
    public int ReceiveFrom(byte[] buffer, SocketAddress endpoint) =>
        throw new NotSupportedException("A capturing socket receives nothing");

    public void Clear() => m_sent.Clear();
}
