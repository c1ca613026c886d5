using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Drevik.Net.InternalProtocol;
using Drevik.Net.Sockets;

namespace Drevik.Net.Server;

public sealed partial class ServerEndpoint
{
    /// <summary>
    /// Serves one accepted WebSocket as a bridge: every binary message is one datagram, handled exactly like
    /// one on the UDP port. Completes when the socket closes; the peers that came through it are removed.
    /// </summary>
    /// <remarks>
    /// Any host can hand the socket over (the game server mounts it on its HTTP port), with the address it came
    /// from: the quotas count its peers by that address.
    /// </remarks>
    public async Task ServeWebSocketAsync(WebSocket webSocket, CancellationToken cancellation, IPAddress? remote = null)
    {
        SocketAddress from = new IPEndPoint(remote ?? IPAddress.Any, 0).Serialize();
        StartServices();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellation, m_cancellation.Token);
        using var socket = new ServerWebSocket(webSocket, linked.Token);
        byte[] buffer = ReceiveBuffer();
        try
        {
            while (!linked.IsCancellationRequested)
            {
                int size = await socket.Receive(buffer).ConfigureAwait(false);
                ProcessDatagram(socket, buffer, size, from);
            }
        }
        catch (SocketException)
        {
        }
        finally
        {
            socket.Close();
            foreach (ServerPeer peer in m_peers.Values.Where(p => p.Socket == socket))
            {
                Remove(peer, EndSession.ReasonCode.Disconnected);
            }
        }
    }
}
