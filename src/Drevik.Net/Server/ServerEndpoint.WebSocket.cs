using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Drevik.Net.InternalProtocol;
using Drevik.Net.Sockets;

namespace Drevik.Net.Server;

public sealed partial class ServerEndpoint
{
    /// <summary>
    /// Longest datagram read from a bridge: a client's are at most a little over 1000 bytes (a full message or
    /// a large packet's piece); a longer one is read to its end and dropped.
    /// </summary>
    private const int MaxBridgedDatagram = 2048;

    private readonly SourceCounts m_bridgesBySource = new();

    /// <summary>
    /// Serves one accepted WebSocket as a bridge: every binary message is one datagram, handled exactly like
    /// one on the UDP port. Completes when the socket closes; the peers that came through it are removed.
    /// </summary>
    /// <remarks>
    /// Any host can hand the socket over (the game server mounts it on its HTTP port), with the address it came
    /// from: the quotas count its peers by that address, and one address may have at most
    /// <see cref="MaxBridgesPerSource"/> open. Beyond, the WebSocket is aborted at once.
    /// </remarks>
    public async Task ServeWebSocketAsync(WebSocket webSocket, CancellationToken cancellation, IPAddress? remote = null)
    {
        SocketAddress from = new IPEndPoint(remote ?? IPAddress.Any, 0).Serialize();
        IPAddress source = SourceOf(from);
        if (!TakeBridge(source))
        {
            if (m_limiter.Allow())
            {
                Logger!.LogWarning($"Refused a WebSocket bridge from {source}: {MaxBridgesPerSource} open already");
            }

            webSocket.Abort();
            return;
        }

        StartServices();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellation, m_cancellation.Token);
        using var socket = new ServerWebSocket(webSocket, linked.Token);
        byte[] buffer = new byte[MaxBridgedDatagram];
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
            LeaveBridge(source);
            socket.Close();
            foreach (ServerPeer peer in m_peers.Values.Where(p => p.Socket == socket))
            {
                Remove(peer, EndSession.ReasonCode.Disconnected);
            }
        }
    }

    private bool TakeBridge(IPAddress source)
    {
        lock (m_bridgesBySource)
        {
            if (m_bridgesBySource[source] >= MaxBridgesPerSource)
            {
                return false;
            }

            m_bridgesBySource.Add(source);
            return true;
        }
    }

    private void LeaveBridge(IPAddress source)
    {
        lock (m_bridgesBySource)
        {
            m_bridgesBySource.Remove(source);
        }
    }
}
