using System.Buffers;
using System.Net;
using System.Net.WebSockets;
using System.Threading.Channels;

namespace Drevik.Net.Sockets;

/// <summary>
/// The server's side of one WebSocket bridge, as a socket to send a peer's datagrams through. A send only
/// queues a copy; a task of the socket's own writes them out, so no thread of the server ever waits for a
/// peer that stops reading. When the queue is full the peer is far behind: the WebSocket is aborted, which
/// ends its receive loop and with it every peer that came through it.
/// </summary>
public sealed class ServerWebSocket : ISocket
{
    /// <summary>Bytes queued at most: the largest large packet in pieces, with room for what goes beside it.</summary>
    public const int MaxQueuedBytes = 1 << 20;

    private readonly WebSocket m_socket;
    private readonly WebSocketDatagrams m_datagrams;
    // Copies are rented: a datagram sent costs no garbage. One left queued at an abort is left to the collector.
    private readonly Channel<(byte[] Rented, int Length)> m_queue =
        System.Threading.Channels.Channel.CreateUnbounded<(byte[], int)>(new UnboundedChannelOptions { SingleReader = true });

    private int m_queuedBytes;
    private bool m_aborted;

    public ServerWebSocket(WebSocket socket, CancellationToken cancellation)
    {
        m_socket = socket;
        m_datagrams = new WebSocketDatagrams(socket, cancellation);
        Drained = Task.Run(Drain, CancellationToken.None);
    }

    public int Available => throw new NotSupportedException("A WebSocket cannot tell how many bytes wait");

    /// <summary>True once the queue overflowed or a send failed, and the WebSocket was aborted.</summary>
    public bool Aborted
    {
        get => Volatile.Read(ref m_aborted);
        private set => Volatile.Write(ref m_aborted, value);
    }

    /// <summary>Completes when the sending task has ended, after <see cref="Close"/> or an abort.</summary>
    internal Task Drained { get; }

    /// <summary>Queues a copy of the datagram and returns at once; the endpoint is not used.</summary>
    public void SendTo(byte[] buffer, int offset, int length, SocketAddress endpoint)
    {
        if (Aborted)
        {
            return;
        }

        if (Interlocked.Add(ref m_queuedBytes, length) > MaxQueuedBytes)
        {
            Abort();
            return;
        }

        byte[] copy = ArrayPool<byte>.Shared.Rent(length);
        buffer.AsSpan(offset, length).CopyTo(copy);
        if (!m_queue.Writer.TryWrite((copy, length)))
        {
            ArrayPool<byte>.Shared.Return(copy);
        }
    }

    /// <inheritdoc cref="WebSocketDatagrams.Receive"/>
    public Task<int> Receive(byte[] buffer) => m_datagrams.Receive(buffer);

    public int ReceiveFrom(byte[] buffer, SocketAddress endpoint) => Receive(buffer).GetAwaiter().GetResult();

    /// <summary>Takes nothing more; what is queued still goes out while the WebSocket stands.</summary>
    public void Close() => m_queue.Writer.TryComplete();

    public void Dispose() => Close();

    private async Task Drain()
    {
        try
        {
            await foreach ((byte[] rented, int length) in m_queue.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                await m_datagrams.Send(rented.AsMemory(0, length)).ConfigureAwait(false);
                Interlocked.Add(ref m_queuedBytes, -length);
                ArrayPool<byte>.Shared.Return(rented);
            }
        }
        catch (System.Net.Sockets.SocketException)
        {
            Abort();
        }
    }

    private void Abort()
    {
        Aborted = true;
        m_queue.Writer.TryComplete();
        m_socket.Abort();
    }
}
