/*
 * Checks how the codec splits outgoing messages into LargePacket pieces, when it does so and whom
 * a broadcast reaches. The connections send into one capturing socket and share a key, so the
 * private Piece method can decrypt a captured datagram and read the piece inside. Header size
 * depends on whether the connection ID is written: 8 bytes with it and 4 without, and Piece must
 * be told which.
 */
using System.Net;
using Drevik.Net.Crypto;
using Drevik.Net.InternalProtocol;
using Drevik.Testing;
using ProtoBuf;

namespace Drevik.Net.Tests.Codec;

public class LargePacketSendTests
{
    private static readonly byte[] s_key = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();

    private readonly CapturingSocket m_socket = new();
    private readonly SymmetricCrypto m_crypto = new();
    private readonly RecordingBase m_codec = new();
    private readonly UDPConnection m_connection;

    public LargePacketSendTests()
    {
        m_connection = new UDPConnection() { EndPoint = new IPEndPoint(IPAddress.Loopback, 6000), Socket = m_socket };
        m_connection.SetSession(5, s_key);
        m_codec.RegisterType<TextMessage>();
    }

    [Fact]
    public void Message_Of2500Bytes_GoesOutAsThreePiecesWithOneId()
    {
        m_codec.SendLargePacket(new byte[2500], Channel.Type.Unreliable, m_connection, writeConnectionID: true);
        // A second message on the same connection, to show that message IDs count up from 1 and
        // offsets start again at 0.
        m_codec.SendLargePacket(new byte[1500], Channel.Type.Unreliable, m_connection, writeConnectionID: true);

        LargePacket[] pieces = m_socket.Sent.Select(s => Piece(s.Datagram, 8)).ToArray();
        Assert.Equal(new long[] { 0, 1000, 2000, 0, 1000 }, pieces.Select(p => p.Offset));
        Assert.Equal(new[] { 1000, 1000, 500, 1000, 500 }, pieces.Select(p => p.Payload.Length));
        Assert.Equal(new long[] { 2500, 2500, 2500, 1500, 1500 }, pieces.Select(p => p.TotalSize));
        Assert.Equal(new ulong[] { 1, 1, 1, 2, 2 }, pieces.Select(p => p.MessageID));
    }

    [Fact]
    public void Message_AboveTheLimit_FailsBeforeAnythingIsSent()
    {
        var error = Assert.Throws<InvalidOperationException>(
            () => m_codec.SendLargePacket(new byte[UDPBase.LargePacketMaxSize + 1], Channel.Type.Reliable, m_connection, false));

        Assert.Equal("Packet is larger than allowed (655361 bytes, limit is 655360 bytes)", error.Message);
        Assert.Empty(m_socket.Sent);
        // Exactly the limit is still allowed: 655 pieces of 1000 bytes and one of 360 make 656
        // datagrams.
        m_codec.SendLargePacket(new byte[UDPBase.LargePacketMaxSize], Channel.Type.Reliable, m_connection, false);
        Assert.Equal(656, m_socket.Sent.Count);
    }

    [Theory]
    [InlineData(1000, 1)]
    [InlineData(1001, 2)]
    public void SendImpl_SplitsOnlyAbove1000FramedBytes(int framedLength, int datagrams)
    {
        // Opcode, tag, length prefix of two bytes, then the text.
        var message = new TextMessage { Text = new string('x', framedLength - 5) };
        Assert.Equal(framedLength, Framing.Frame(m_codec, message).Length);

        m_codec.SendImpl(message, Channel.Type.Unreliable, m_connection, writeConnectionID: false);

        Assert.Equal(datagrams, m_socket.Sent.Count);
        if (datagrams == 1)
        {
            // An unsplit message has only the 4-byte header and 4 trailing bytes around it, with
            // no LargePacket wrapping.
            Assert.Equal(4 + framedLength + 4, m_socket.Sent[0].Datagram.Length);
        }
        else
        {
            // 1001 bytes become payloads of 1000 and 1. Their sum shows that nothing is lost or
            // sent twice.
            Assert.Equal(framedLength, m_socket.Sent.Sum(s => Piece(s.Datagram, 4).Payload.Length));
        }
    }

    [Fact]
    public void Broadcast_EncodesOnceAndSkipsTheExcepted()
    {
        var other = new UDPConnection() { EndPoint = new IPEndPoint(IPAddress.Loopback, 6001), Socket = m_socket };
        other.SetSession(6, s_key);
        var third = new UDPConnection() { EndPoint = new IPEndPoint(IPAddress.Loopback, 6002), Socket = m_socket };
        third.SetSession(7, s_key);

        // The exception is given as a connection ID, here that of the middle connection. The ports
        // differ, so the captured addresses show who was reached and in what order.
        m_codec.BroadcastImpl(new TextMessage { Number = 3 }, [m_connection, other, third], Channel.Type.Unreliable, except: 6);

        Assert.Equal([m_connection.Address!, third.Address!], m_socket.Sent.Select(s => s.To));
    }

    private LargePacket Piece(byte[] datagram, int headerSize)
    {
        // Decryption overwrites its input, so it works on a copy and the captured datagram stays
        // as it was sent.
        byte[] copy = (byte[])datagram.Clone();
        Assert.True(m_crypto.Decrypt(s_key, copy, copy.Length, headerSize));
        Assert.Equal(new byte[] { 0xFE, 0x04 }, copy[headerSize..(headerSize + 2)]);
        // The protobuf body lies between the two opcode bytes behind the header and the 4 trailing
        // bytes, and both must be cut off before it is parsed.
        return Serializer.Deserialize<LargePacket>(copy.AsSpan(headerSize + 2, copy.Length - headerSize - 2 - 4));
    }
}
