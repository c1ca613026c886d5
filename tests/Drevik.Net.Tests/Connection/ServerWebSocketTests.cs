using System.Net;
using System.Net.WebSockets;
using Drevik.Net.Crypto;
using Drevik.Net.Server;
using Drevik.Net.Sockets;

namespace Drevik.Net.Tests.Connection;

public sealed class ServerWebSocketTests
{
    private static readonly SocketAddress s_nowhere = new IPEndPoint(IPAddress.Any, 0).Serialize();

    /// <summary>
    /// Sends come from the server's shared threads (UDP receive, service, session loop): a peer that stops
    /// reading must cost them nothing, and once its queue is full it is cut off.
    /// </summary>
    [Fact]
    public async Task SendTo_NeverWaitsForAPeerThatStopsReading_AndAbortsItWhenItsQueueIsFull()
    {
        using var stalled = new StalledWebSocket();
        using var socket = new ServerWebSocket(stalled, CancellationToken.None);
        byte[] datagram = new byte[1000];

        // The first goes to the stalled send, the next ones wait behind it until they overflow the queue.
        Task sending = Task.Run(() =>
        {
            for (int i = 0; i < ServerWebSocket.MaxQueuedBytes / datagram.Length + 2; i++)
            {
                socket.SendTo(datagram, 0, datagram.Length, s_nowhere);
                SpinWait.SpinUntil(() => stalled.Sends > 0, TimeSpan.FromSeconds(5));
            }
        });

        // Times out when a send waited for the stalled peer.
        await sending.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(socket.Aborted);
        Assert.Equal(System.Net.WebSockets.WebSocketState.Aborted, stalled.State);
        await socket.Drained.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(1, stalled.Sends);
    }

    [Fact]
    public async Task SendTo_ABurstOfTheLargestMessage_IsQueuedWithoutAborting()
    {
        using var stalled = new StalledWebSocket();
        using var socket = new ServerWebSocket(stalled, CancellationToken.None);

        // The largest message an honest server sends goes out as a burst of pieces.
        await Task.Run(() =>
        {
            for (int i = 0; i < UDPBase.LargePacketMaxSize / UDPBase.LargePacketPiece; i++)
            {
                socket.SendTo(new byte[1100], 0, 1100, s_nowhere);
            }
        }).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.False(socket.Aborted);
        Assert.Equal(System.Net.WebSockets.WebSocketState.Open, stalled.State);
    }

    /// <summary>Each open bridge costs buffers before anyone logs in: one address gets a few, the next is cut off at once.</summary>
    [Fact]
    public async Task Bridges_BeyondTheQuotaOfAnAddress_AreAbortedAtOnce()
    {
        var key = new ECDHE_ECDSA();
        key.GenerateKeys();
        using var server = new ServerEndpoint(key, null) { MaxBridgesPerSource = 2 };
        IPAddress one = IPAddress.Parse("127.0.0.2");
        StalledWebSocket[] sockets = [new(), new(), new(), new()];
        IPAddress[] from = [one, one, one, IPAddress.Parse("127.0.0.3")];

        Task[] serving = [.. sockets.Select((socket, i) => server.ServeWebSocketAsync(socket, CancellationToken.None, from[i]))];

        await serving[2].WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(WebSocketState.Aborted, sockets[2].State);
        Assert.All([sockets[0], sockets[1], sockets[3]], socket => Assert.Equal(WebSocketState.Open, socket.State));

        // A bridge that closes gives its place back.
        sockets[0].Abort();
        await serving[0].WaitAsync(TimeSpan.FromSeconds(10));
        using var again = new StalledWebSocket();
        Task another = server.ServeWebSocketAsync(again, CancellationToken.None, one);
        Assert.False(another.IsCompleted);
        Assert.Equal(WebSocketState.Open, again.State);
        Array.ForEach(sockets, socket => socket.Abort());
        again.Abort();
        await Task.WhenAll([.. serving, another]).WaitAsync(TimeSpan.FromSeconds(10));
    }
}
