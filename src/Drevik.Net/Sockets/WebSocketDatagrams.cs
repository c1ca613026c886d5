using System.Net.Sockets;
using System.Net.WebSockets;

namespace Drevik.Net.Sockets;

/// <summary>
/// Sends and receives datagrams as whole binary messages over any WebSocket, client or server side.
/// </summary>
/// <remarks>
/// A receive may return part of a message, so reading goes on until its end. A message longer than the
/// buffer is read to its end and dropped. Sends are serialised, as a WebSocket allows one at a time.
/// </remarks>
public sealed class WebSocketDatagrams(WebSocket socket, CancellationToken cancellation)
{
    private readonly SemaphoreSlim m_sendLock = new(1, 1);
    private readonly byte[] m_overflow = new byte[4096];

    /// <exception cref="SocketException">The socket failed or closed.</exception>
    public async Task Send(ReadOnlyMemory<byte> datagram)
    {
        await m_sendLock.WaitAsync(cancellation).ConfigureAwait(false);
        try
        {
            await socket.SendAsync(datagram, WebSocketMessageType.Binary, endOfMessage: true, cancellation).ConfigureAwait(false);
        }
        catch (Exception e) when (IsSocketFailure(e))
        {
            throw new SocketException();
        }
        finally
        {
            m_sendLock.Release();
        }
    }

    /// <returns>The length of the next whole binary message, copied to the start of <paramref name="buffer"/>.</returns>
    /// <exception cref="SocketException">The socket failed or the peer closed it.</exception>
    public async Task<int> Receive(byte[] buffer)
    {
        try
        {
            while (true)
            {
                int length = 0;
                bool tooLong = false;
                ValueWebSocketReceiveResult result;
                do
                {
                    bool full = length == buffer.Length;
                    result = await socket.ReceiveAsync(full ? m_overflow : buffer.AsMemory(length), cancellation).ConfigureAwait(false);
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        throw new SocketException((int)SocketError.ConnectionReset);
                    }

                    if (full)
                    {
                        tooLong |= result.Count > 0;
                    }
                    else
                    {
                        length += result.Count;
                    }
                }
                while (!result.EndOfMessage);

                if (!tooLong && result.MessageType == WebSocketMessageType.Binary)
                {
                    return length;
                }
            }
        }
        catch (Exception e) when (IsSocketFailure(e))
        {
            throw new SocketException();
        }
    }

    private static bool IsSocketFailure(Exception e) =>
        e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException or InvalidOperationException;
}
