/*
 * Checks the datagrams an UnreliableChannel writes and how it hands received bodies to a codec.
 * Sends go through Route, which bundles the capturing socket, peer address, cipher, key and
 * optional connection ID, so a test can read back the bytes that were sent. Headers are compared
 * as plain bytes, while a body has to be decrypted in place with the same key first. xUnit builds
 * a new instance per test, so clock, socket and sequence numbers start afresh.
 */
using System.Net;
using Drevik.Net.Crypto;
using Drevik.Net.Tests.Codec;
using Drevik.Testing;

namespace Drevik.Net.Tests.Channels;

public class UnreliableChannelTests
{
    private static readonly byte[] s_key = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();
    private static readonly SocketAddress s_peer = new IPEndPoint(IPAddress.Loopback, 4000).Serialize();

    private readonly ManualClock m_clock = new();
    private readonly CapturingSocket m_socket = new();
    private readonly SymmetricCrypto m_crypto = new();
    private readonly UnreliableChannel m_channel;

    public UnreliableChannelTests()
    {
        m_channel = new UnreliableChannel(m_clock);
    }

    [Fact]
    public void Send_WithConnectionID_MakesASealed22ByteDatagramWithTheClientHeader()
    {
        byte[] message = Enumerable.Range(0, 10).Select(i => (byte)i).ToArray();
        // Moves time on after the channel was built, so LastSentTime can only match if Send itself
        // reads the clock.
        m_clock.AdvanceSeconds(1);

        m_channel.Send(Route(4660), message);

        var (datagram, to) = Assert.Single(m_socket.Sent);
        Assert.Equal(s_peer, to);
        // 8 header bytes, 10 of body and 4 trailing bytes. The header is the connection ID, 4660 =
        // 0x1234, in big-endian order, then a word holding the channel type in its top bits and
        // sequence 0 below.
        Assert.Equal(22, datagram.Length);
        Assert.Equal("0000123440000000", Convert.ToHexString(datagram, 0, 8));
        Assert.NotEqual(message, datagram.AsSpan(8, 10).ToArray());
        Assert.True(m_crypto.Decrypt(s_key, datagram, 22, 8));
        Assert.Equal(message, datagram.AsSpan(8, 10).ToArray());
        Assert.Equal(1, m_channel.Sends);
        Assert.Equal(m_clock.Now, m_channel.LastSentTime);
    }

    [Fact]
    public void Send_WithoutConnectionID_UsesTheFourByteHeader()
    {
        m_channel.Send(Route(null), [0x12, 0x34]);

        byte[] datagram = Assert.Single(m_socket.Sent).Datagram;
        Assert.Equal(4 + 2 + 4, datagram.Length);
        Assert.Equal("40000000", Convert.ToHexString(datagram, 0, 4));
        Assert.True(m_crypto.Decrypt(s_key, datagram, datagram.Length, 4));
    }

    [Fact]
    public void PacketSequence_CountsPerChannel()
    {
        // The type given here decides the header bits: the same class writes 00000000 as Reliable
        // and 40000000 as Unreliable, both at sequence 0.
        var other = new UnreliableChannel(Channel.Type.Reliable, m_clock);

        m_channel.Send(Route(1), [1, 2]);
        m_channel.Send(Route(null), [1, 2]);
        other.Send(Route(null), [1, 2]);

        IReadOnlyList<(byte[] Datagram, SocketAddress To)> sent = m_socket.Sent;
        Assert.Equal(0u, ClientHeader.SequenceID(sent[0].Datagram));
        // The counter runs on across both header forms: the second send has no connection ID and
        // still carries sequence 1.
        Assert.Equal(1u, ServerHeader.SequenceID(sent[1].Datagram));
        Assert.Equal("00000000", Convert.ToHexString(sent[2].Datagram, 0, 4));
        Assert.Equal("seq: 2", m_channel.ToString());
    }

    [Fact]
    public void Send_BodyBeyondTheWorkingBuffer_FailsToTheSender()
    {
        // One byte too many for header, body and trailer to fit. The Assert.Single below also
        // proves that this failed call sent nothing and left the channel usable.
        Assert.Throws<ArgumentException>(
            () => m_channel.Send(Route(1), new byte[Channel.WorkingBufferSize - 8 - 4 + 1]));

        m_channel.Send(Route(1), new byte[Channel.WorkingBufferSize - 8 - 4]);
        Assert.Equal(Channel.WorkingBufferSize, Assert.Single(m_socket.Sent).Datagram.Length);
    }

    [Fact]
    public void Receive_PassesEveryBodyOnInArrivalOrderDuplicatesIncluded()
    {
        var codec = new RecordingBase();
        codec.RegisterType<TextMessage>();
        byte[] first = Framing.Frame(codec, new TextMessage { Number = 1 });
        byte[] second = Framing.Frame(codec, new TextMessage { Number = 2 });
        // Connection ID 7 and sequence 0 on the unreliable channel. The three receives share this
        // header, so a filter on sequence numbers would drop the last two.
        var header = new Header(Convert.FromHexString("0000000740000000"), hasConnectionID: true);
        m_clock.AdvanceSeconds(2);

        m_channel.Receive(codec, header, second, 0, second.Length);
        m_channel.Receive(codec, header, first, 0, first.Length);
        m_channel.Receive(codec, header, first, 0, first.Length);

        Assert.Equal(new[] { 2, 1, 1 }, codec.Dispatched.Select(d => ((TextMessage)d.Message).Number));
        Assert.All(codec.Dispatched, d => Assert.Equal((7u, Channel.Type.Unreliable), (d.ConnectionID, d.ChannelType)));
        Assert.Equal(3, m_channel.Received);
        Assert.Equal(m_clock.Now, m_channel.LastReceivedTime);
    }

    [Fact]
    public void ResetStatistics_ZeroesTheCounters()
    {
        m_channel.Send(Route(1), [1, 2]);

        m_channel.ResetStatistics();

        Assert.Equal((0, 0, 0, 0, 0), (m_channel.Sends, m_channel.Resends, m_channel.Dup, m_channel.Future, m_channel.Received));
    }

    private SendRoute Route(uint? connectionID) => new(m_socket, s_peer, m_crypto, s_key, connectionID);
}
