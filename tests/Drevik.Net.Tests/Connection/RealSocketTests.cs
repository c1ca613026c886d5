/*
 * Runs client and server over real sockets: UDP on both address families, the impairment proxy,
 * and a WebSocket hosted by Kestrel. The constructor creates one server and one client sharing a
 * key, but each test starts and connects them as it needs. Most tests call the client's Update
 * through Conversation while the endpoints' own threads receive. The last two set up their own
 * server, to try several handshake workers and fairness between source addresses.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Drevik.Net.Crypto;
using Drevik.Net.Server;
using Drevik.Testing;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Drevik.Net.Tests.Connection;

public sealed class RealSocketTests : IDisposable
{
    private readonly ECDHE_ECDSA m_serverKey = new();
    private readonly RecordingLogger m_serverLog = new();
    private readonly RecordingLogger m_clientLog = new();
    private readonly ServerEndpoint m_server;
    private readonly ClientEndpoint m_client;

    public RealSocketTests()
    {
        // The keys must exist before the endpoints are built, since the client is given the public
        // half to recognise the server by.
        m_serverKey.GenerateKeys();
        m_server = new ServerEndpoint(m_serverKey, m_serverLog);
        m_client = new ClientEndpoint(m_serverKey.GetPublicKey(), m_clientLog);
    }

    public void Dispose()
    {
        m_client.Dispose();
        m_server.Dispose();
    }

    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("::1")]
    public void Conversation_OverLoopbackUdp(string address)
    {
        // Port 0 lets the system choose a free port, so LocalEndPoint gives the address to connect
        // to only after Start.
        m_server.Start(new IPEndPoint(IPAddress.Parse(address), 0));

        Conversation.Run(m_server, m_client, () => m_client.Connect(m_server.LocalEndPoint!));

        m_serverLog.AssertNoProblems();
        m_clientLog.AssertNoProblems();
    }

    [Fact]
    public void Conversation_ThroughTheImpairmentProxy()
    {
        m_server.Start(new IPEndPoint(IPAddress.Loopback, 0));
        using var proxy = new ImpairmentProxy(m_server.LocalEndPoint!, seed: 11);

        Conversation.Run(
            m_server,
            m_client,
            () => m_client.Connect(proxy.EndPoint),
            () => proxy.Conditions = new LinkConditions { Loss = 0.1, Duplicate = 0.02, Reorder = 0.05, DelayMs = 5, JitterMs = 5 });

        Assert.True(proxy.Dropped > 0);
        Assert.DoesNotContain(m_serverLog.Lines, line => line.Severity != RecordingLogger.Level.Info);
    }

    [Fact]
    public async Task Conversation_OverAWebSocketHostedByKestrel()
    {
        // The server is not started here: no UDP socket is opened, and the bridge hands it each
        // accepted WebSocket.
        await using WebApplication host = await StartBridge(m_server);

        Conversation.Run(m_server, m_client, () => m_client.Connect(BridgeUri(host)));

        m_serverLog.AssertNoProblems();
        m_clientLog.AssertNoProblems();
    }

    [Fact]
    public async Task WebSocketMessageInParts_IsReadWholeAsOneDatagram()
    {
        await using WebApplication host = await StartBridge(m_server);
        // Uses the handshake by itself, without a ClientEndpoint, so that the test controls how
        // the request is split into frames.
        var handshake = new ClientHandshake(m_serverKey.GetPublicKey(), SystemClock.Instance);
        byte[] request = handshake.Start();
        using var socket = new System.Net.WebSockets.ClientWebSocket();
        await socket.ConnectAsync(BridgeUri(host), CancellationToken.None);

        // One datagram sent as three frames of one message.
        await socket.SendAsync(request.AsMemory(0, 10), WebSocketMessageType.Binary, false, CancellationToken.None);
        // The parts are bytes 0 to 9, 10 to 39 and the rest. Only the last is sent with the
        // end-of-message flag, so a server that took each frame for a datagram would see three
        // fragments and no valid request.
        await socket.SendAsync(request.AsMemory(10, 30), WebSocketMessageType.Binary, false, CancellationToken.None);
        await socket.SendAsync(request.AsMemory(40), WebSocketMessageType.Binary, true, CancellationToken.None);
        var response = new byte[200];
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        ValueWebSocketReceiveResult result = await socket.ReceiveAsync(response.AsMemory(), timeout.Token);

        Assert.True(result.EndOfMessage);
        // Accepting the response proves that the server read the request whole, as it had to
        // compute its answer from all three parts.
        Assert.True(handshake.TryAccept(response.AsSpan(0, result.Count), out _, out _));
    }

    [Fact]
    public void MovesBetweenAddressFamilies_WhileReceiving_KeepTheReceiveThreadOnTheNewSocket()
    {
        m_client.RegisterType<Numbered>();
        m_server.Start(new IPEndPoint(IPAddress.IPv6Loopback, 0));
        m_client.Connect(m_server.LocalEndPoint!);
        Conversation.RunUntil(m_client, () => m_client.CurrentState == ClientState.Connected);
        using var home4 = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        using var home6 = new UdpClient(new IPEndPoint(IPAddress.IPv6Loopback, 0));

        // Each move swaps the socket under the receive thread, which must never pair the new socket with
        // a sender address of the other family.
        for (int i = 0; i < 400; i++)
        {
            // Even rounds move to IPv4 and odd ones to IPv6, so each call changes the family.
            // Round 399 ends on IPv6, which makes the move after the loop one more change.
            m_client.MoveTo((IPEndPoint)(i % 2 == 0 ? home4 : home6).Client.LocalEndPoint!);
        }

        m_client.MoveTo((IPEndPoint)home4.Client.LocalEndPoint!);
        m_client.Send(new Numbered { Seq = 1 }, Channel.Type.Reliable);
        home4.Client.ReceiveTimeout = 10_000;
        IPEndPoint from = new(IPAddress.Any, 0);
        // The client's message is not answered; it only tells the test which address the client's
        // newest socket sends from.
        home4.Receive(ref from);
        // These nine bytes are no valid packet. The log line about decrypting them shows that the
        // receive thread reads from the new socket, and the client must stay connected despite
        // them.
        home4.Send([1, 2, 3, 4, 5, 6, 7, 8, 9], from);

        Conversation.RunUntil(m_client, () => m_clientLog.Lines.Any(line => line.Message.StartsWith("Decrypting 9 byte packet from 127.0.0.1:", StringComparison.Ordinal)));
        Assert.Equal(ClientState.Connected, m_client.CurrentState);
    }

    [Fact]
    public void PausedClient_TakesNothingUntilItResumes()
    {
        m_server.RegisterType<Numbered>();
        m_client.RegisterType<Numbered>();
        using var arrived = new ManualResetEventSlim();
        m_client.OnMessage += (_, _, _) => arrived.Set();
        m_server.Start(new IPEndPoint(IPAddress.Loopback, 0));
        m_client.Connect(m_server.LocalEndPoint!);
        Conversation.RunUntil(m_client, () => m_client.CurrentState == ClientState.Connected);
        // The server has no peer to send to until it gets a message from the client, and
        // Peers.Single below would throw without one.
        m_client.Send(new Drevik.Net.InternalProtocol.KeepAlive(), Channel.Type.Unreliable);
        Conversation.RunUntil(m_client, () => m_server.Peers.Count == 1);

        m_client.PauseReceiving = true;
        m_server.Send(m_server.Peers.Single(), new Numbered { Seq = 1 }, Channel.Type.Reliable);

        // Update is not called from here on, so the message can only come through the client's own
        // receiving. The 300 ms wait shows that it is held back, and the second wait that pausing
        // delayed it without losing it.
        Assert.False(arrived.Wait(TimeSpan.FromMilliseconds(300)));
        m_client.PauseReceiving = false;
        Assert.True(arrived.Wait(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void ManyClientsAtOnce_AreAnsweredBySeveralWorkers()
    {
        using var server = new ServerEndpoint(m_serverKey, m_serverLog) { HandshakeWorkers = 3 };
        server.Start(new IPEndPoint(IPAddress.Loopback, 0));
        ClientEndpoint[] clients = [.. Enumerable.Range(0, 8).Select(_ => new ClientEndpoint(m_serverKey.GetPublicKey(), m_clientLog))];
        try
        {
            foreach (ClientEndpoint client in clients)
            {
                client.Connect(server.LocalEndPoint!);
            }

            var wait = System.Diagnostics.Stopwatch.StartNew();
            while (clients.Any(c => c.CurrentState != ClientState.Connected))
            {
                Assert.True(wait.Elapsed < TimeSpan.FromSeconds(10), "not all clients connected");
                // All eight clients are updated in turn from this one thread, so none has to
                // finish its handshake before another can proceed.
                Array.ForEach(clients, c => c.Update());
                Thread.Sleep(1);
            }

            // The server makes a peer of each at its first sealed datagram.
            Array.ForEach(clients, c => c.Send(new Drevik.Net.InternalProtocol.KeepAlive(), Channel.Type.Unreliable));
            Assert.True(SpinWait.SpinUntil(() => server.Peers.Count == clients.Length, TimeSpan.FromSeconds(10)), "not all peers made");

            Assert.Equal(8, clients.Select(c => c.ID).Distinct().Count());
            // The IDs are compared sorted, because the workers may finish the handshakes in any
            // order.
            Assert.Equal(clients.Select(c => c.ID).Order(), server.Peers.Select(p => p.ID).Order());
        }
        finally
        {
            Array.ForEach(clients, c => c.Dispose());
        }
    }

    /// <summary>
    /// Sockets of one address keep the one worker's queue full of fresh requests; a single request from another
    /// address is still answered, served in turn instead of behind (or refused after) the flood's backlog.
    /// </summary>
    [Fact]
    public void FloodFromOneAddress_DoesNotStarveAnotherAddresssRequest()
    {
        using var server = new ServerEndpoint(m_serverKey, null) { HandshakeWorkers = 1 };
        server.Start(new IPEndPoint(IPAddress.Loopback, 0));
        byte[][] requests = new byte[512][];
        Parallel.For(0, requests.Length, i =>
        {
            requests[i] = new byte[ClientHandshake.RequestSize];
            // Each request gets its own public key at offset 4, with the other bytes left zero, so
            // the server sees 512 different requests. They are made beforehand because generating
            // keys inside the flood would slow it down.
            new ECDHE_ECDSA().CreateAgreementKeys().PublicKey.CopyTo(requests[i], 4);
        });

        // The flooders share a second loopback address but have separate ports, so they count as
        // one source only if the server groups by address alone. Binding needs a system that
        // accepts this address as local.
        Socket[] flooders = [.. Enumerable.Range(0, 8).Select(_ => BoundUdp(IPAddress.Parse("127.0.0.2")))];
        using var stop = new CancellationTokenSource();
        var flood = new Thread(() =>
        {
            // Requests forgotten by the server come round again as new ones.
            for (int i = 0; !stop.IsCancellationRequested; i++)
            {
                // As 8 divides 512, a request always leaves from the same socket: rounds 0 and 512
                // both send request 0 from flooder 0.
                flooders[i % flooders.Length].SendTo(requests[i % requests.Length], server.LocalEndPoint!);
                if (i % 64 == 0)
                {
                    Thread.Sleep(0);
                }
            }
        });
        flood.Start();
        using Socket honestSocket = BoundUdp(IPAddress.Loopback);
        try
        {
            // The honest request must meet a real backlog, so the test first waits until as many
            // handshakes are pending as one source may queue.
            Assert.True(SpinWait.SpinUntil(() => server.PendingHandshakes >= server.MaxQueuedPerSource, TimeSpan.FromSeconds(10)), "no flood");
            var honest = new ClientHandshake(m_serverKey.GetPublicKey(), SystemClock.Instance);
            // Sent only once, with no repeats as a ClientEndpoint would make, so the server has to
            // keep and answer this very datagram.
            honestSocket.SendTo(honest.Start(), server.LocalEndPoint!);

            honestSocket.ReceiveTimeout = 10_000;
            byte[] answer = new byte[2048];
            int size = honestSocket.Receive(answer);
            Assert.True(honest.TryAccept(answer.AsSpan(0, size), out _, out _));
        }
        finally
        {
            // The order matters: cancel, wait for the thread, then dispose. A socket disposed
            // while the thread still sends would throw there, and an unhandled exception on a
            // plain thread ends the test process.
            stop.Cancel();
            flood.Join();
            Array.ForEach(flooders, f => f.Dispose());
        }
    }

    /// <summary>
    /// The caller owns the returned socket and must dispose it.
    /// </summary>
    private static Socket BoundUdp(IPAddress address)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(address, 0));
        return socket;
    }

    /// <summary>
    /// Hosts a minimal web application on a free loopback port that passes WebSockets at /net to
    /// the server. It returns only once it is listening, and the caller disposes it.
    /// </summary>
    internal static async Task<WebApplication> StartBridge(ServerEndpoint server)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(options => options.Listen(IPAddress.Loopback, 0));
        WebApplication app = builder.Build();
        // Must come before the endpoint runs: without this middleware a request is not recognised
        // as a WebSocket request and gets status 400.
        app.UseWebSockets();
        app.Map("/net", async context =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            }

            using WebSocket webSocket = await context.WebSockets.AcceptWebSocketAsync();
            // Awaiting here keeps the request open for the whole session. Returning sooner would
            // dispose the socket and end the connection.
            await server.ServeWebSocketAsync(webSocket, context.RequestAborted);
        });
        await app.StartAsync();
        return app;
    }

    internal static Uri BridgeUri(WebApplication host)
    {
        string address = host.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new Uri(address.Replace("http://", "ws://") + "/net");
    }
}
