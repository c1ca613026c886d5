/*
 * Runs whole client and server sessions over a link whose loss, delay, duplication and reordering
 * each test sets. The constructor registers the message type at both ends and collects the
 * received sequence numbers, which the tests compare with what was sent. Tests move the session
 * forward with Step or RunUntil and measure time on the session's own clock. Most connect cleanly
 * first and impair the link afterwards; the handshake test instead impairs it datagram by
 * datagram.
 */
using System.Collections.Concurrent;
using Drevik.Net.Crypto;
using Drevik.Net.InternalProtocol;
using Drevik.Net.Server;
using Drevik.Testing;

namespace Drevik.Net.Tests.Connection;

public sealed class LossyLinkSessionTests : IDisposable
{
    private readonly LossySession m_session = new(seed: 1234);
    private readonly List<int> m_serverGot = [];
    private readonly List<int> m_clientGot = [];

    public LossyLinkSessionTests()
    {
        m_session.Server.RegisterType<Numbered>();
        m_session.Client.RegisterType<Numbered>();
        // Both handlers cast without a check, so any other message type handed to OnMessage would
        // throw.
        m_session.Server.OnMessage += (_, _, message, _) => m_serverGot.Add(((Numbered)message).Seq);
        m_session.Client.OnMessage += (_, message, _) => m_clientGot.Add(((Numbered)message).Seq);
    }

    public void Dispose() => m_session.Dispose();

    [Fact]
    public void TenThousandReliableMessages_UnderLossDuplicationAndReordering_ArriveOnceInOrder()
    {
        ServerPeer peer = m_session.ConnectCleanly();
        m_session.Link.Conditions = new LinkConditions { Loss = 0.3, Duplicate = 0.1, Reorder = 0.1, DelayMs = 5, JitterMs = 10 };

        for (int i = 0; i < 10_000; i++)
        {
            m_session.Client.Send(new Numbered { Seq = i }, Channel.Type.Reliable);
            m_session.Server.Send(peer, new Numbered { Seq = i }, Channel.Type.Reliable);
            // Stepping once per 20 messages lets traffic flow while the queues are still being
            // filled, so new sends mix with repeats of lost ones.
            if (i % 20 == 0)
            {
                m_session.Step();
            }
        }

        try
        {
            m_session.RunUntil(() => m_serverGot.Count >= 10_000 && m_clientGot.Count >= 10_000, TimeSpan.FromSeconds(120));
        }
        catch (TimeoutException)
        {
            // Turns the bare timeout into a failure that shows how far each side got and the state
            // of both reliable channels.
            throw new Xunit.Sdk.XunitException(
                $"Stalled at server {m_serverGot.Count}, client {m_clientGot.Count}; rtt {m_session.Client.Connection.RTT.Estimate.AsSeconds:F3} s; "
                + $"client [{m_session.Client.Connection.Reliable}] server [{peer.Connection.Reliable}]");
        }

        // Keeps the session going after both lists are full, so that a late duplicate delivered
        // twice would appear as an extra entry and fail the comparison.
        m_session.Step(2000);

        Assert.Equal(Enumerable.Range(0, 10_000), m_serverGot);
        Assert.Equal(Enumerable.Range(0, 10_000), m_clientGot);
        // Guards against an empty success: the link must really have lost, doubled and reordered
        // datagrams in these numbers.
        Assert.True(m_session.Link.Dropped > 5000 && m_session.Link.Duplicated > 1000 && m_session.Link.Reordered > 1000);
        Assert.Equal(ClientState.Connected, m_session.Client.CurrentState);
        Assert.Empty(m_session.ServerLog.Problems);
        Assert.Empty(m_session.ClientLog.Problems);
    }

    /// <summary>
    /// An unanswered request goes again, the same bytes, a few times within the handshake's deadline; the server
    /// answers those repeats as one request, at most a few times, so lost requests and lost responses cost only
    /// time until both rules run out.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, true)]
    [InlineData(3, 0, true)]
    [InlineData(4, 0, false)]
    [InlineData(1, 1, true)]
    [InlineData(0, 2, true)]
    [InlineData(0, 3, false)]
    public void LostHandshakeRequests_AreSentAgainWithinTheDeadline(int requestsLost, int responsesLost, bool connects)
    {
        var requests = new List<byte[]>();
        int responses = 0;
        // The handler chooses the conditions anew for each datagram, so it depends on being called
        // before the link decides that datagram's fate. Handshake datagrams are told apart by
        // sending end and exact size; everything else passes unharmed.
        m_session.Link.OnSend += (end, datagram) =>
        {
            bool lost = false;
            if (end == m_session.Link.A && datagram.Length == ClientHandshake.RequestSize)
            {
                requests.Add(datagram);
                // The request is already counted here, so with requestsLost = 1 the first gives 1
                // <= 1 and is lost, and the second gives 2 <= 1 and passes.
                lost = requests.Count <= requestsLost;
            }
            else if (end == m_session.Link.B && datagram.Length == ClientHandshake.ResponseSize)
            {
                lost = ++responses <= responsesLost;
            }

            m_session.Link.Conditions = lost ? LinkConditions.Dead : LinkConditions.Perfect;
        };
        var reasons = new List<EndSession.ReasonCode>();
        m_session.Client.StateMachine.OnDisconnected += reasons.Add;

        m_session.Connect();
        m_session.RunUntil(() => m_session.Client.CurrentState is ClientState.Connected or ClientState.Disconnected, TimeSpan.FromSeconds(4));

        Assert.All(requests, request => Assert.Equal(requests[0], request));
        if (connects)
        {
            // Each loss costs one more request: with one request and one response lost, the third
            // request is the one whose answer arrives.
            Assert.Equal(1 + requestsLost + responsesLost, requests.Count);
            // The client's first message after the handshake is what makes the server create the
            // peer and clear the pending handshake, so it must come before the two checks.
            m_session.Client.Send(new KeepAlive(), Channel.Type.Unreliable);
            m_session.RunUntil(() => m_session.Server.Peers.Count == 1, TimeSpan.FromSeconds(1));
            Assert.Equal(0, m_session.Server.PendingHandshakes);
            Assert.Empty(reasons);
        }
        else
        {
            // Four requests go out before the client gives up. In the row with three lost
            // responses all four reach the server, yet a fourth response would have got through
            // and connected, so the server must have stopped at three.
            Assert.Equal(4, requests.Count);
            Assert.Equal([EndSession.ReasonCode.Timeout], reasons);
            Assert.Empty(m_session.Server.Peers);
        }
    }

    [Fact]
    public void LargestLargePacket_CompletesUnderTenPercentLoss()
    {
        ServerPeer peer = m_session.ConnectCleanly();
        m_session.Link.Conditions = new LinkConditions { Loss = 0.1, DelayMs = 2, JitterMs = 2 };
        // The 16 bytes left free make room for the sequence number and the encoding around the
        // payload, keeping the whole message within the limit.
        byte[] payload = new byte[UDPBase.LargePacketMaxSize - 16];
        new Random(5).NextBytes(payload);
        byte[]? received = null;
        m_session.Server.OnMessage += (_, _, message, _) => received = ((Numbered)message).Payload;

        m_session.Client.Send(new Numbered { Seq = 7, Payload = payload }, Channel.Type.Reliable);
        m_session.RunUntil(() => received is not null, TimeSpan.FromSeconds(60));

        Assert.Equal(payload, received);
        // The large packet must leave nothing waiting in the server's reliable channel once it has
        // been delivered.
        Assert.Equal(0, peer.Connection.Reliable.HeldBack);
    }

    [Fact]
    public void DeadLink_TimesTheConnectionOutAfterTenSecondsAndNotBefore()
    {
        ServerPeer peer = m_session.ConnectCleanly();
        var reasons = new List<EndSession.ReasonCode>();
        var serverReasons = new List<EndSession.ReasonCode>();
        m_session.Client.StateMachine.OnDisconnected += reasons.Add;
        m_session.Server.OnPeerDisconnected += (_, reason) => serverReasons.Add(reason);
        m_session.Client.Send(new Numbered { Seq = 1 }, Channel.Type.Reliable);
        m_session.RunUntil(() => m_serverGot.Count == 1, TimeSpan.FromSeconds(1));
        // Silence is counted from the last datagram the client received, not from the moment the
        // link dies. Nothing may have ended at 9.9 seconds, and both ends must time out within the
        // following second.
        NanoTime lastHeard = m_session.Client.Connection.LastReceivedTime;

        m_session.Link.Conditions = LinkConditions.Dead;
        m_session.RunUntil(() => m_session.Clock.Now - lastHeard >= NanoTime.Seconds(9.9), TimeSpan.FromSeconds(11), 10);

        Assert.Empty(reasons);
        Assert.Empty(serverReasons);
        Assert.True(m_session.Server.TryGetPeer(peer.ID, out _));

        m_session.RunUntil(() => reasons.Count > 0 && serverReasons.Count > 0, TimeSpan.FromSeconds(1), 10);

        Assert.Equal([EndSession.ReasonCode.Timeout], reasons);
        Assert.Equal([EndSession.ReasonCode.Timeout], serverReasons);
        Assert.Equal(ClientState.Disconnected, m_session.Client.CurrentState);
        Assert.False(m_session.Server.TryGetPeer(peer.ID, out _));
    }

    [Fact]
    public void SilentClient_SendsAKeepAliveAfterFiveSeconds()
    {
        ServerPeer peer = m_session.ConnectCleanly();
        Channel unreliable = peer.Connection.Channels[(int)Channel.Type.Unreliable];
        // The keep-alive is seen through this channel's receive time, as it raises no message. It
        // must not move up to 4.9 seconds and must move within the next 0.2, which puts the
        // interval at about five.
        NanoTime connected = unreliable.LastReceivedTime;

        m_session.RunUntil(() => m_session.Clock.Now - connected >= NanoTime.Seconds(4.9), TimeSpan.FromSeconds(5), 10);
        Assert.Equal(connected, unreliable.LastReceivedTime);
        m_session.RunUntil(() => unreliable.LastReceivedTime > connected, TimeSpan.FromSeconds(0.2), 10);

        Assert.Empty(m_serverGot);
        m_session.ServerLog.AssertNoProblems();
    }

    [Fact]
    public void IdleSession_StaysUpOnAcknowledgementsAlone()
    {
        ServerPeer peer = m_session.ConnectCleanly();
        m_session.Client.Send(new Numbered { Seq = 1 }, Channel.Type.Reliable);
        m_session.Server.Send(peer, new Numbered { Seq = 2 }, Channel.Type.Reliable);
        NanoTime start = m_session.Clock.Now;

        // Thirty seconds is three times the ten-second timeout, so the session survives only if
        // both ends keep hearing from each other although no test message is sent any more.
        m_session.RunUntil(() => m_session.Clock.Now - start > NanoTime.Seconds(30), TimeSpan.FromSeconds(31), 50);

        Assert.Equal(ClientState.Connected, m_session.Client.CurrentState);
        Assert.True(m_session.Server.TryGetPeer(peer.ID, out _));
    }
}
