using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using WebSocketClient = System.Net.WebSockets.ClientWebSocket;

namespace Drevik.Net.Sockets;

/// <summary>
/// Datagrams over a WebSocket: each one complete binary message. Every failure surfaces as a plain socket
/// error, so callers treat both kinds of socket alike.
/// </summary>
public sealed class ClientWebSocket : ISocket
{
    private readonly WebSocketClient m_socket = new();
    private readonly CancellationTokenSource m_cancellation = new();
    private readonly WebSocketDatagrams m_datagrams;

    /// <summary>Connects to <paramref name="uri"/> and waits until the connection stands.</summary>
    /// <exception cref="SocketException">The connection could not be made.</exception>
    public ClientWebSocket(Uri uri)
    {
        try
        {
            m_socket.ConnectAsync(uri, m_cancellation.Token).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is WebSocketException or HttpRequestException or OperationCanceledException or IOException)
        {
            m_socket.Dispose();
            throw new SocketException();
        }

        m_datagrams = new WebSocketDatagrams(m_socket, m_cancellation.Token);
    }

    public int Available => throw new NotSupportedException("A WebSocket cannot tell how many bytes wait");

    /// <summary>Sends the bytes as one binary message and waits until it went out; the endpoint is not used.</summary>
    public void SendTo(byte[] buffer, int offset, int length, SocketAddress endpoint) =>
        m_datagrams.Send(buffer.AsMemory(offset, length)).GetAwaiter().GetResult();

    /// <summary>Waits for the next whole message; <paramref name="endpoint"/> is left as it was.</summary>
    public int ReceiveFrom(byte[] buffer, SocketAddress endpoint) => m_datagrams.Receive(buffer).GetAwaiter().GetResult();

    public void Close()
    {
        try
        {
            m_cancellation.Cancel();
            if (m_socket.State == WebSocketState.Open)
            {
                m_socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None)
                    .WaitAsync(TimeSpan.FromSeconds(2)).GetAwaiter().GetResult();
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or TimeoutException or ObjectDisposedException)
        {
            throw new SocketException();
        }
        finally
        {
            m_socket.Abort();
        }
    }

    public void Dispose()
    {
        m_socket.Dispose();
        m_cancellation.Dispose();
    }
}
