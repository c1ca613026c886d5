using System.Net;

namespace Drevik.Net.Sockets;

/// <summary>The server's side of one WebSocket bridge, as a socket to send a peer's datagrams through.</summary>
public sealed class ServerWebSocket(WebSocketDatagrams datagrams) : ISocket
{
    public int Available => throw new NotSupportedException("A WebSocket cannot tell how many bytes wait");

    public void Close()
    {
    }

    public void Dispose()
    {
    }

    /// <summary>Sends one whole binary message and waits until it went out; the endpoint is not used.</summary>
    public void SendTo(byte[] buffer, int offset, int length, SocketAddress endpoint) =>
        datagrams.Send(buffer.AsMemory(offset, length)).GetAwaiter().GetResult();

    public int ReceiveFrom(byte[] buffer, SocketAddress endpoint) => datagrams.Receive(buffer).GetAwaiter().GetResult();
}
