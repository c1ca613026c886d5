using System.Net;
using Drevik.Net.Crypto;
using Drevik.Net.Server;
using Drevik.Testing;

namespace Drevik.Net.Tests.Connection;

public sealed class ServerEndpointTests : IDisposable
{
    private readonly ECDHE_ECDSA m_key = new();
    private readonly CapturingSocket m_socket = new();
    private readonly ManualClock m_clock = new();
    private readonly ServerEndpoint m_server;

    public ServerEndpointTests()
    {
        m_key.GenerateKeys();
        m_server = new ServerEndpoint(m_key, new RecordingLogger(), m_clock) { MaxConnections = 60 };
        m_server.Attach(m_socket);
    }

    public void Dispose() => m_server.Dispose();

    [Fact]
    public void ConnectionIds_AreRandomNonZeroAndNeverShared()
    {
        ushort[] ids = Enumerable.Range(0, 40).Select(i => Handshake(i)).ToArray();

        Assert.DoesNotContain((ushort)0, ids);
        Assert.Equal(ids.Length, ids.Distinct().Count());
        Assert.True(ids.Zip(ids.Skip(1)).Count(pair => pair.Second == pair.First + 1) < 10, "ids look sequential");
        Assert.Equal(ids.Order(), m_server.Peers.Select(p => p.ID).Order());
    }

    [Fact]
    public void RepeatedRequest_GetsTheSameAnswerAndOnePeer()
    {
        var client = new ClientHandshake(m_key.GetPublicKey(), m_clock);
        byte[] request = client.Start();

        Deliver(request, 1);
        Deliver(request, 1);

        Assert.Single(m_server.Peers);
        Assert.Equal(m_socket.Sent[0].Datagram, m_socket.Sent[1].Datagram);
    }

    /// <summary>
    /// A copy of a pending request from another socket or address is no one's to answer: answering it would
    /// send through the original peer's socket (a stalled WebSocket, say) or to whoever forged the copy.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    public void RepeatedRequest_IsAnsweredOnlyWhereItCameFrom(bool otherSocket, bool otherAddress, bool answered)
    {
        var other = new CapturingSocket();
        byte[] request = new ClientHandshake(m_key.GetPublicKey(), m_clock).Start();
        Deliver(request, 1);
        m_socket.Clear();

        m_server.ProcessDatagram(
            otherSocket ? other : m_socket, (byte[])request.Clone(), request.Length,
            new IPEndPoint(IPAddress.Loopback, 20000 + (otherAddress ? 2 : 1)).Serialize());

        Assert.Equal(answered ? 1 : 0, m_socket.Sent.Count);
        Assert.Empty(other.Sent);
        Assert.Single(m_server.Peers);
    }

    [Fact]
    public void FullServer_RefusesFurtherHandshakes()
    {
        for (int i = 0; i < 60; i++)
        {
            Handshake(i);
        }

        m_socket.Clear();
        Deliver(new ClientHandshake(m_key.GetPublicKey(), m_clock).Start(), 99);

        Assert.Equal(60, m_server.Peers.Count);
        Assert.Empty(m_socket.Sent);
    }

    [Fact]
    public void PendingPeer_IsDroppedAfterThePendingTimeout()
    {
        ushort id = Handshake(1);
        var gone = new List<ServerPeer>();
        m_server.OnPeerDisconnected += (peer, _) => gone.Add(peer);

        m_clock.Advance(m_server.PendingTimeout);
        m_server.Update();
        Assert.True(m_server.TryGetPeer(id, out _));
        m_clock.AdvanceSeconds(0.01);
        m_server.Update();

        Assert.False(m_server.TryGetPeer(id, out _));
        Assert.Equal(id, Assert.Single(gone).ID);
    }

    /// <summary>
    /// A client's first message may follow the response at once, and whoever hears of it must know the peer
    /// already: the peer is announced before the response leaves, also for a request repeated meanwhile.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Peer_IsAnnouncedBeforeAnyResponseLeaves(bool onHandshakeWorkers)
    {
        using ServerEndpoint server = onHandshakeWorkers ? new ServerEndpoint(m_key, new RecordingLogger(), m_clock) : m_server;
        if (onHandshakeWorkers)
        {
            server.Start(new IPEndPoint(IPAddress.Loopback, 0));
        }

        byte[] request = new ClientHandshake(m_key.GetPublicKey(), m_clock).Start();
        int sentWhenAnnounced = -1;
        using var announced = new ManualResetEventSlim();
        server.OnPeerConnected += _ =>
        {
            Deliver(server, request, 1);
            sentWhenAnnounced = m_socket.Sent.Count;
            announced.Set();
        };

        Deliver(server, request, 1);

        Assert.True(announced.Wait(TimeSpan.FromSeconds(30)), "no peer was announced");
        Assert.Equal(0, sentWhenAnnounced);
        Assert.Single(server.Peers);
    }

    /// <summary>A newcomer given a freed id is announced after the loss of the id's last holder, never before.</summary>
    [Fact]
    public void RemovedPeer_HoldsItsIdUntilItsLossIsAnnounced()
    {
        ushort id = Handshake(1);
        ServerPeer? heldWhenAnnounced = null;
        m_server.OnPeerDisconnected += (peer, _) => m_server.TryGetPeer(peer.ID, out heldWhenAnnounced);

        m_clock.Advance(m_server.PendingTimeout + NanoTime.Seconds(0.01));
        m_server.Update();

        Assert.Equal(id, heldWhenAnnounced?.ID);
        Assert.False(m_server.TryGetPeer(id, out _));
    }

    private ushort Handshake(int port)
    {
        var client = new ClientHandshake(m_key.GetPublicKey(), m_clock);
        Deliver(client.Start(), port);
        Assert.True(client.TryAccept(m_socket.Sent[^1].Datagram, out uint id, out _));
        return (ushort)id;
    }

    private void Deliver(byte[] datagram, int port) => Deliver(m_server, datagram, port);

    private void Deliver(ServerEndpoint server, byte[] datagram, int port) =>
        server.ProcessDatagram(m_socket, (byte[])datagram.Clone(), datagram.Length, new IPEndPoint(IPAddress.Loopback, 20000 + port).Serialize());
}
