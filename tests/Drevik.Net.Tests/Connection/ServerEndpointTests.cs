using System.Net;
using Drevik.Net.Crypto;
using Drevik.Net.InternalProtocol;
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
        // Sixty leaves room for the 40 handshakes of the id test and is reached exactly by the
        // full-server test.
        m_server = new ServerEndpoint(m_key, new RecordingLogger(), m_clock) { MaxConnections = 60 };
        m_server.Attach(m_socket);
    }

    /// <summary>
    /// The announcement test disposes m_server through its own using declaration when it runs
    /// without workers, so the endpoint's Dispose has to bear a second call.
    /// </summary>
    public void Dispose() => m_server.Dispose();

    [Fact]
    public void ConnectionIds_AreRandomNonZeroAndNeverShared()
    {
        ushort[] ids = Enumerable.Range(0, 40).Select(i => Connect(i).ID).ToArray();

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
        Assert.True(client.TryAccept(m_socket.Sent[^1].Datagram, out uint id, out byte[] key));
        Deliver(Sealed((ushort)id, key), 1);

        Assert.Equal(m_socket.Sent[0].Datagram, m_socket.Sent[1].Datagram);
        Assert.Equal((ushort)id, Assert.Single(m_server.Peers).ID);
    }

    /// <summary>Answers to copies of one request are a flood's amplifier: a lost response or two is all they make up for.</summary>
    [Fact]
    public void RepeatedRequest_IsAnsweredAtMostAFewTimes()
    {
        byte[] request = new ClientHandshake(m_key.GetPublicKey(), m_clock).Start();

        for (int i = 0; i < 50; i++)
        {
            Deliver(request, 1);
        }

        Assert.Equal(m_server.MaxAnswersPerRequest, m_socket.Sent.Count);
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
        Assert.Equal(1, m_server.PendingHandshakes);
    }

    [Fact]
    public void FullServer_RefusesFurtherHandshakes()
    {
        for (int i = 0; i < 60; i++)
        {
            Connect(i);
        }

        m_socket.Clear();
        Deliver(new ClientHandshake(m_key.GetPublicKey(), m_clock).Start(), 99);

        Assert.Equal(60, m_server.Peers.Count);
        Assert.Empty(m_socket.Sent);
    }

    /// <summary>
    /// One address that floods requests takes the place of its own pending handshakes, never another
    /// address's: a client elsewhere still completes its handshake in the middle of the flood.
    /// </summary>
    [Fact]
    public void FloodFromOneAddress_EvictsItsOwnOldestAndNobodyElses()
    {
        using var server = new ServerEndpoint(m_key, new RecordingLogger(), m_clock) { MaxPendingHandshakes = 20, MaxPendingPerSource = 4 };
        server.Attach(m_socket);
        var honest = new ClientHandshake(m_key.GetPublicKey(), m_clock);
        server.ProcessDatagram(m_socket, honest.Start(), ClientHandshake.RequestSize, new IPEndPoint(IPAddress.Parse("127.0.0.1"), 5000).Serialize());
        (byte[] Datagram, SocketAddress To) answer = m_socket.Sent[^1];

        SocketAddress flooder = new IPEndPoint(IPAddress.Parse("127.0.0.2"), 5000).Serialize();
        for (int i = 0; i < 100; i++)
        {
            server.ProcessDatagram(m_socket, new ClientHandshake(m_key.GetPublicKey(), m_clock).Start(), ClientHandshake.RequestSize, flooder);
        }

        Assert.Equal(1 + server.MaxPendingPerSource, server.PendingHandshakes);
        Assert.True(honest.TryAccept(answer.Datagram, out uint id, out byte[] key));
        byte[] sealedDatagram = Sealed((ushort)id, key);
        server.ProcessDatagram(m_socket, sealedDatagram, sealedDatagram.Length, answer.To);
        Assert.True(server.TryGetPeer((ushort)id, out _));
    }

    /// <summary>A handshake's state is a few hundred bytes until its first sealed datagram: many more than peers fit.</summary>
    [Fact]
    public void PendingHandshakes_FromManyAddresses_AreHeldBeyondTheNumberOfPeers()
    {
        using var server = new ServerEndpoint(m_key, null, m_clock) { MaxConnections = 10 };
        server.Attach(m_socket);

        for (int i = 0; i < 512; i++)
        {
            byte[] request = new ClientHandshake(m_key.GetPublicKey(), m_clock).Start();
            server.ProcessDatagram(m_socket, request, request.Length, new IPEndPoint(new IPAddress([10, 0, (byte)(i >> 8), (byte)i]), 5000).Serialize());
        }

        Assert.Equal(512, server.PendingHandshakes);
        Assert.Equal(512, m_socket.Sent.Count);
        Assert.Empty(server.Peers);
    }

    [Fact]
    public void PendingHandshake_IsForgottenAfterThePendingTimeout()
    {
        var client = new ClientHandshake(m_key.GetPublicKey(), m_clock);
        Deliver(client.Start(), 1);
        Assert.True(client.TryAccept(m_socket.Sent[^1].Datagram, out uint id, out byte[] key));

        m_clock.Advance(m_server.PendingTimeout);
        m_server.Update();
        Assert.Equal(1, m_server.PendingHandshakes);
        m_clock.AdvanceSeconds(0.01);
        m_server.Update();
        Deliver(Sealed((ushort)id, key), 1);

        Assert.Equal(0, m_server.PendingHandshakes);
        Assert.Empty(m_server.Peers);
    }

    /// <summary>
    /// A client's first message follows the response at once, and whoever hears of it must know the peer
    /// already: the peer is announced before its first message is handed on.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Peer_IsAnnouncedBeforeItsFirstMessage(bool onHandshakeWorkers)
    {
        using ServerEndpoint server = onHandshakeWorkers ? new ServerEndpoint(m_key, new RecordingLogger(), m_clock) : m_server;
        if (onHandshakeWorkers)
        {
            server.Start(new IPEndPoint(IPAddress.Loopback, 0));
        }

        var events = new List<string>();
        server.OnPeerConnected += _ => events.Add("connected");
        server.OnMessage += (_, type, _, _) => events.Add(type.Name);
        server.RegisterType<Numbered>();
        var client = new ClientHandshake(m_key.GetPublicKey(), m_clock);
        Deliver(server, client.Start(), 1);
        Assert.True(SpinWait.SpinUntil(() => m_socket.Sent.Count > 0, TimeSpan.FromSeconds(30)), "no answer");
        Assert.True(client.TryAccept(m_socket.Sent[^1].Datagram, out uint id, out byte[] key));
        Assert.Empty(events);

        Deliver(server, Sealed(server, (ushort)id, key, new Numbered { Seq = 1 }), 1);

        Assert.Equal(["connected", nameof(Numbered)], events);
    }

    /// <summary>
    /// Guests (peers not yet admitted, as the game server admits at login) have a few slots, a few of them per
    /// address; the slots beyond are the admitted players', so guests holding theirs lock no player out. When the
    /// guest slots are all taken, an address holding fewer takes the place of the oldest guest of the address
    /// holding the most, so addresses filling the slots between them cannot lock out one that holds none.
    /// </summary>
    [Fact]
    public void Guests_HoldAFewSlotsPerAddressAndInAll_AndAdmittedPeersTheRest()
    {
        using var server = new ServerEndpoint(m_key, new RecordingLogger(), m_clock)
        {
            MaxConnections = 8,
            GuestSlots = 4,
            MaxGuestsPerSource = 2,
            LoginDeadline = NanoTime.Seconds(10),
        };
        server.Attach(m_socket);
        var gone = new List<(ServerPeer, EndSession.ReasonCode)>();
        server.OnPeerDisconnected += (peer, reason) => gone.Add((peer, reason));
        ServerPeer?[] a = [.. Enumerable.Range(0, 3).Select(i => ConnectLater(server, "127.0.0.2", i))];
        Assert.Null(a[2]);
        ServerPeer? b = ConnectLater(server, "127.0.0.3", 0);
        ServerPeer? c = ConnectLater(server, "127.0.0.4", 0);
        ServerPeer? d = ConnectLater(server, "127.0.0.4", 1);
        Assert.Null(d);
        Assert.Empty(gone);

        ServerPeer? e = ConnectLater(server, "127.0.0.5", 0);
        Assert.NotNull(e);
        Assert.Equal((a[0]!, EndSession.ReasonCode.Kicked), Assert.Single(gone));
        Assert.Null(ConnectLater(server, "127.0.0.6", 0));

        foreach (ServerPeer peer in server.Peers)
        {
            server.Admit(peer);
        }

        ServerPeer?[] more = [.. Enumerable.Range(0, 5).Select(i => ConnectLater(server, $"127.0.1.{i}", 0))];
        Assert.All(more[..4], peer => Assert.NotNull(peer));
        Assert.Null(more[4]);
        Assert.Equal(8, server.Peers.Count);
        Assert.Single(gone);
    }

    [Fact]
    public void Guest_NotAdmittedWithinTheLoginDeadline_IsDropped()
    {
        using var server = new ServerEndpoint(m_key, new RecordingLogger(), m_clock) { LoginDeadline = NanoTime.Seconds(5) };
        server.Attach(m_socket);
        var gone = new List<(ServerPeer, EndSession.ReasonCode)>();
        server.OnPeerDisconnected += (peer, reason) => gone.Add((peer, reason));
        ServerPeer guest = Connect(server, "127.0.0.2", 1)!;
        ServerPeer player = Connect(server, "127.0.0.2", 2)!;
        server.Admit(player);

        m_clock.Advance(NanoTime.Seconds(5));
        server.Update();
        Assert.Empty(gone);
        m_clock.AdvanceSeconds(0.01);
        server.Update();

        Assert.Equal((guest, EndSession.ReasonCode.Timeout), Assert.Single(gone));
        Assert.Same(player, Assert.Single(server.Peers));
    }

    /// <summary>
    /// A guest makes the server hold nothing for it: its early messages wait for their resend. Admitted, it may
    /// have them held, from the server's budget, which has them back once the peer is gone.
    /// </summary>
    [Fact]
    public void HeldMemory_IsForAdmittedPeersOnly_AndComesBackWhenTheyLeave()
    {
        using var server = new ServerEndpoint(m_key, new RecordingLogger(), m_clock) { LoginDeadline = NanoTime.Seconds(10) };
        server.Attach(m_socket);
        var from = new IPEndPoint(IPAddress.Loopback, 7000).Serialize();
        var client = new ClientHandshake(m_key.GetPublicKey(), m_clock);
        byte[] request = client.Start();
        server.ProcessDatagram(m_socket, request, request.Length, from);
        Assert.True(client.TryAccept(m_socket.Sent[^1].Datagram, out uint id, out byte[] key));

        // Reliable messages 2 and 3 ahead of 1, which never comes.
        uint packet = 1;
        void SendEarly(uint seq)
        {
            byte[] body = new byte[12 + 500];
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(body, seq);
            byte[] datagram = SealedDatagram.FromClient(id, key, Channel.Type.Reliable, packet++, body);
            server.ProcessDatagram(m_socket, datagram, datagram.Length, from);
        }

        SendEarly(2);
        Assert.True(server.TryGetPeer((ushort)id, out ServerPeer peer));
        Assert.Equal(0, server.HeldMemory.Used);

        server.Admit(peer);
        SendEarly(3);
        Assert.Equal(512, server.HeldMemory.Used);

        server.Disconnect(peer);
        Assert.Equal(0, server.HeldMemory.Used);
    }

    /// <summary>
    /// Every reply to a guest is kept until acknowledged: one that keeps provoking replies and never
    /// acknowledges is dropped, while an admitted peer may fall behind as far as its link allows.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Peer_LeavingRepliesUnacknowledged_IsDroppedWhileAGuest(bool admitted, bool dropped)
    {
        using var server = new ServerEndpoint(m_key, new RecordingLogger(), m_clock) { LoginDeadline = NanoTime.Seconds(10) };
        server.Attach(m_socket);
        server.RegisterType<Numbered>();
        ServerPeer peer = Connect(server, "127.0.0.2", 1)!;
        if (admitted)
        {
            server.Admit(peer);
        }

        for (int i = 0; i <= server.MaxGuestUnacknowledged; i++)
        {
            server.Send(peer, new Numbered { Seq = i }, Channel.Type.Reliable);
        }

        Assert.Equal(dropped, !server.TryGetPeer(peer.ID, out _));
    }

    /// <summary>A newcomer given a freed id is announced after the loss of the id's last holder, never before.</summary>
    [Fact]
    public void RemovedPeer_HoldsItsIdUntilItsLossIsAnnounced()
    {
        ServerPeer peer = Connect(1);
        ServerPeer? heldWhenAnnounced = null;
        m_server.OnPeerDisconnected += (gone, _) => m_server.TryGetPeer(gone.ID, out heldWhenAnnounced);

        m_server.Disconnect(peer);

        Assert.Same(peer, heldWhenAnnounced);
        Assert.False(m_server.TryGetPeer(peer.ID, out _));
    }

    /// <summary>A handshake from <paramref name="port"/>, then a sealed keep-alive: a peer.</summary>
    private ServerPeer Connect(int port) => Connect(m_server, "127.0.0.1", 20000 + port)!;

    /// <summary>A connect a moment after the last, so guests are told apart by age.</summary>
    private ServerPeer? ConnectLater(ServerEndpoint server, string address, int port)
    {
        m_clock.AdvanceSeconds(0.01);
        return Connect(server, address, port);
    }

    /// <summary>A handshake, then a sealed keep-alive: a peer, or null when the server made none.</summary>
    private ServerPeer? Connect(ServerEndpoint server, string address, int port)
    {
        var from = new IPEndPoint(IPAddress.Parse(address), port).Serialize();
        var client = new ClientHandshake(m_key.GetPublicKey(), m_clock);
        int sent = m_socket.Sent.Count;
        byte[] request = client.Start();
        server.ProcessDatagram(m_socket, request, request.Length, from);
        if (m_socket.Sent.Count == sent)
        {
            return null;
        }

        Assert.True(client.TryAccept(m_socket.Sent[^1].Datagram, out uint id, out byte[] key));
        byte[] datagram = Sealed(server, (ushort)id, key, new KeepAlive());
        server.ProcessDatagram(m_socket, datagram, datagram.Length, from);
        return server.TryGetPeer((ushort)id, out ServerPeer peer) ? peer : null;
    }

    private byte[] Sealed(ushort id, byte[] key) => Sealed(m_server, id, key, new KeepAlive());

    /// <summary>One message on the unreliable channel, sealed as the client with <paramref name="id"/> and <paramref name="key"/> would.</summary>
    private static byte[] Sealed<T>(ServerEndpoint server, ushort id, byte[] key, T message)
        where T : notnull
    {
        var framed = new System.Buffers.ArrayBufferWriter<byte>();
        server.SerializePacket(framed, message);
        return SealedDatagram.FromClient(id, key, Channel.Type.Unreliable, 1, framed.WrittenSpan);
    }

    private void Deliver(byte[] datagram, int port) => Deliver(m_server, datagram, port);

    /// <summary>
    /// A copy goes in, so a test can deliver the same bytes twice whatever processing does to the
    /// buffer. The port offset stands for the client: 1 becomes port 20001.
    /// </summary>
    private void Deliver(ServerEndpoint server, byte[] datagram, int port) =>
        server.ProcessDatagram(m_socket, (byte[])datagram.Clone(), datagram.Length, new IPEndPoint(IPAddress.Loopback, 20000 + port).Serialize());
}
