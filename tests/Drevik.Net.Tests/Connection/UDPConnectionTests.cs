/*
 * Drives one client-side connection through timeouts, resends, replay checks and session changes,
 * without a network or real time. Datagrams are sealed here as the server would and handed to
 * Receive, while outgoing ones land in a capturing socket. The test framework builds a new
 * instance for each case, so the clock, socket and session set up in the constructor are never
 * carried from one case to another.
 */
using System.Net;
using Drevik.Net.Crypto;
using Drevik.Net.Tests.Codec;
using Drevik.Testing;

namespace Drevik.Net.Tests.Connection;

public class UDPConnectionTests
{
    private static readonly byte[] s_key = Enumerable.Range(3, 32).Select(i => (byte)i).ToArray();

    private readonly ManualClock m_clock = new();
    private readonly CapturingSocket m_socket = new();
    private readonly SymmetricCrypto m_crypto = new();
    private readonly UDPConnection m_connection;

    public UDPConnectionTests()
    {
        m_connection = new UDPConnection(m_clock) { EndPoint = new IPEndPoint(IPAddress.Loopback, 7000) };
        m_connection.SetSession(0x1234, s_key);
    }

    /// <summary>
    /// Each case ends 20.001 seconds after construction. With 11 and 1, the receive falls at 9 and
    /// the send at 19, leaving 11.001 seconds of silence on the receiving side.
    /// </summary>
    [Theory]
    [InlineData(11, 1, true)]
    [InlineData(1, 11, true)]
    [InlineData(9, 9, false)]
    [InlineData(9.99, 0, false)]
    public void HasTimeouted_WhenEitherDirectionWasSilentTooLong(double sinceReceived, double sinceSent, bool timedOut)
    {
        var codec = new RecordingBase();
        byte[] incoming = SealedFromServer(Channel.Type.Unreliable, [0x7F, 0x7F], sequence: 0);
        m_clock.AdvanceSeconds(20 - sinceReceived);
        m_connection.Receive(codec, m_crypto, incoming, incoming.Length, hasConnectionID: false);
        // Negative for the case 1 and 11: the clock steps back from 19 to 9, so the send can be
        // the older event although it runs second.
        m_clock.AdvanceSeconds(sinceReceived - sinceSent);
        m_connection.Channels[1].Send(new SendRoute(m_socket, m_connection.Address!, m_crypto, s_key, 1), [0x7F, 0x7F]);
        m_clock.AdvanceSeconds(sinceSent + 0.001);

        Assert.Equal(timedOut, m_connection.HasTimeouted);
    }

    [Fact]
    public void Update_WithoutEndpoint_DoesNothing()
    {
        var connection = new UDPConnection(m_clock);
        connection.SetSession(1, s_key);
        connection.Reliable.Send(new SendRoute(m_socket, new IPEndPoint(IPAddress.Loopback, 1).Serialize(), m_crypto, s_key, 1), [1, 1]);
        // Drops the first transmission, so anything captured later could come only from Update.
        // Five seconds is ample for a resend, as one second already triggers one in the counter
        // test below.
        m_socket.Clear();
        m_clock.AdvanceSeconds(5);

        connection.Update(m_socket, m_crypto, clientHeader: true);

        Assert.Empty(m_socket.Sent);
    }

    [Fact]
    public void Update_FoldsTheChannelCountersIntoTheTotals()
    {
        m_connection.Reliable.Send(new SendRoute(m_socket, m_connection.Address!, m_crypto, s_key, 1), [1, 1]);
        m_clock.AdvanceSeconds(1);

        m_connection.Update(m_socket, m_crypto, clientHeader: true);

        // A resend counts as a send too: the first transmission and one repeat give 2 sends and 1
        // resend.
        Assert.Equal((2, 1), (m_connection.Sends, m_connection.Resends));
        Assert.Equal(0, m_connection.Channels[0].Sends);
        m_connection.ResetStatistics();
        Assert.Equal(0, m_connection.Sends);
    }

    [Fact]
    public void Receive_ReplayedDatagram_IsDroppedTheSecondTime()
    {
        var codec = new RecordingBase();
        codec.RegisterType<EmptyMessage>();
        byte[] datagram = SealedFromServer(Channel.Type.Unreliable, [0x12, 0x34], sequence: 5);

        Assert.Equal(UDPConnection.DatagramResult.Delivered, Receive(codec, datagram));
        Assert.Equal(UDPConnection.DatagramResult.Replayed, Receive(codec, datagram));
        // Sequence 4 arrives after 5 but was not seen before, so it is late rather than replayed
        // and still gets delivered. That makes two dispatches and one replay.
        Assert.Equal(UDPConnection.DatagramResult.Delivered, Receive(codec, SealedFromServer(Channel.Type.Unreliable, [0x12, 0x34], 4)));

        Assert.Equal(2, codec.Dispatched.Count);
        Assert.Equal(1, m_connection.Replayed);
        // The datagrams carry no connection id, so the one reported has to come from SetSession.
        Assert.All(codec.Dispatched, d => Assert.Equal(0x1234u, d.ConnectionID));
    }

    [Theory]
    [InlineData(2u)]
    [InlineData(3u)]
    public void Receive_ChannelTwoOrThree_NamesNoChannel(uint channel)
    {
        // The datagram is sealed with the session's key, so its channel number is the only thing
        // wrong with it.
        byte[] datagram = SealedFromServer((Channel.Type)channel, [0x12, 0x34], 0);

        Assert.Equal(UDPConnection.DatagramResult.NoChannel, Receive(new RecordingBase(), datagram));
    }

    [Fact]
    public void Receive_BeforeAnySession_IsRefused()
    {
        var connection = new UDPConnection(m_clock);

        Assert.Equal(UDPConnection.DatagramResult.NoSession, connection.Receive(new RecordingBase(), m_crypto, new byte[20], 20, false));
    }

    [Fact]
    public void SetSession_RenewsTheReliableChannelAndTheReplayWindows()
    {
        var codec = new RecordingBase();
        codec.RegisterType<EmptyMessage>();
        byte[] datagram = SealedFromServer(Channel.Type.Unreliable, [0x12, 0x34], 9);
        Receive(codec, datagram);
        ReliableOrderedChannel before = m_connection.Reliable;

        // Same id and key as before, so the old datagram still decrypts; only a cleared replay
        // window lets it through again.
        m_connection.SetSession(0x1234, s_key);

        Assert.NotSame(before, m_connection.Reliable);
        Assert.Equal(UDPConnection.DatagramResult.Delivered, Receive(codec, datagram));
    }

    /// <summary>
    /// Delivers a copy, so a test can pass the same array twice and have identical bytes arrive
    /// each time.
    /// </summary>
    private UDPConnection.DatagramResult Receive(UDPBase codec, byte[] datagram) =>
        m_connection.Receive(codec, m_crypto, (byte[])datagram.Clone(), datagram.Length, hasConnectionID: false);

    private byte[] SealedFromServer(Channel.Type channel, byte[] body, uint sequence)
    {
        // Four header bytes, the body, then four spare bytes for the sealing: a two-byte body
        // makes ten bytes. Encrypt works in place on this array.
        var datagram = new byte[4 + body.Length + 4];
        ServerHeader.SetChannel(datagram, (uint)channel);
        ServerHeader.SetSequenceID(datagram, sequence);
        body.CopyTo(datagram, 4);
        m_crypto.Encrypt(s_key, datagram, body.Length, 4);
        return datagram;
    }
}
