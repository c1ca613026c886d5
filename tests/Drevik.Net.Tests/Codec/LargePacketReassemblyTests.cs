/*
 * Checks how the codec puts a large message back together from LargePacket pieces and which pieces
 * it refuses. FramedText builds a framed message of an exact size, Piece cuts a slice from it, and
 * Feed frames the slice and passes it to the codec as received data. The half-built message lives
 * on the channel, so the pieces of a test must go through the same m_channel. A finished message
 * turns up in m_codec.Dispatched, a refused piece in its log.
 */
using System.Buffers;
using Drevik.Net.InternalProtocol;

namespace Drevik.Net.Tests.Codec;

public class LargePacketReassemblyTests
{
    private readonly RecordingBase m_codec = new();
    private readonly UnreliableChannel m_channel = new(Channel.Type.Reliable, SystemClock.Instance);

    public LargePacketReassemblyTests()
    {
        m_codec.RegisterType<TextMessage>();
    }

    [Fact]
    public void Pieces_InOrder_DispatchOneMessage()
    {
        byte[] whole = FramedText(2500);

        Feed(Piece(1, whole, 0, 1000));
        Feed(Piece(1, whole, 1000, 1000));
        Assert.Empty(m_codec.Dispatched);
        Feed(Piece(1, whole, 2000, 500));

        var message = (TextMessage)Assert.Single(m_codec.Dispatched).Message;
        Assert.Equal(TextOf(whole), message.Text);
        m_codec.Log.AssertNoProblems();
    }

    /// <summary>
    /// At 655,360 bytes this takes 656 pieces, the last one of 360 bytes. The channel must let go
    /// of the buffer once the message is complete.
    /// </summary>
    [Fact]
    public void Pieces_OfMaximumSize_AreAccepted()
    {
        byte[] whole = FramedText(UDPBase.LargePacketMaxSize);

        for (int offset = 0; offset < whole.Length; offset += 1000)
        {
            Feed(Piece(9, whole, offset, Math.Min(1000, whole.Length - offset)));
        }

        Assert.Single(m_codec.Dispatched);
        Assert.Empty(m_channel.LargePacketReceiveBuffer);
        m_codec.Log.AssertNoProblems();
    }

    /// <summary>
    /// Each row has a name for the failure output, the pieces to feed and the error text expected
    /// for the last of them. Pieces before the last are valid and only set up the state that it
    /// conflicts with.
    /// </summary>
    public static TheoryData<string, LargePacket[], string> Refused => new()
    {
        {
            "first piece not at 0",
            [Piece(1, new byte[2500], 1000, 1000)],
            "Large packet started from nonzero offset"
        },
        {
            "above the maximum",
            [new LargePacket { MessageID = 1, TotalSize = 655361, Payload = new byte[1000] }],
            "Large packet has too large size 655361, configured maximum is 655360"
        },
        {
            "gap",
            [Piece(1, new byte[3000], 0, 1000), Piece(1, new byte[3000], 2000, 1000)],
            "Large packet has invalid offset 2000, expected 1000"
        },
        {
            "overlap",
            [Piece(1, new byte[3000], 0, 1000), Piece(1, new byte[3000], 500, 1000)],
            "Large packet has invalid offset 500, expected 1000"
        },
        {
            "piece past the declared size",
            [Piece(1, new byte[1500], 0, 1000), new LargePacket { MessageID = 1, TotalSize = 1500, Offset = 1000, Payload = new byte[600] }],
            "Large packet at offset 1000 with size 600 would overflow expected length of 1500"
        },
        {
            "first piece past the declared size",
            [new LargePacket { MessageID = 1, TotalSize = 10, Payload = new byte[11] }],
            "Large packet at offset 0 with size 11 would overflow expected length of 10"
        },
        {
            "conflicting size",
            [Piece(1, new byte[3000], 0, 1000), new LargePacket { MessageID = 1, TotalSize = 2000, Offset = 1000, Payload = new byte[1000] }],
            "Large packet has conflicting size 2000, expected 3000"
        },
        {
            "negative size",
            [new LargePacket { MessageID = 1, TotalSize = -5, Payload = new byte[1] }],
            "Large packet has too small size -5"
        },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Pieces_ThatDoNotFit_AreRefusedInTheirOwnWords(string what, LargePacket[] pieces, string error)
    {
        foreach (LargePacket piece in pieces)
        {
            Feed(piece);
        }

        Assert.Empty(m_codec.Dispatched);
        // Only the end of the last log line is compared, so whatever the codec writes before the
        // error text is left open. The row's name goes into the failure message.
        Assert.True(m_codec.Log.Lines[^1].Message.EndsWith(": " + error, StringComparison.Ordinal), $"{what}: {m_codec.Log.Lines[^1].Message}");
        Assert.True(m_channel.LargePacketReceiveBuffer.Length <= UDPBase.LargePacketMaxSize);
    }

    [Fact]
    public void PieceAtZero_UnderTheIdBeingReassembled_StartsAfresh()
    {
        byte[] stale = FramedText(3000);
        byte[] fresh = FramedText(2000);

        // A half message left under id 1, then a new message that reuses id 1.
        Feed(Piece(1, stale, 0, 1000));
        // Offset 0 starts a new message even under a known ID. Otherwise this piece would fail
        // twice over: offset 1000 is expected, and its total of 2000 conflicts with 3000. The two
        // sizes also yield different letters, so stale bytes would show in the text.
        Feed(Piece(1, fresh, 0, 1000));
        Feed(Piece(1, fresh, 1000, 1000));

        var message = (TextMessage)Assert.Single(m_codec.Dispatched).Message;
        Assert.Equal(TextOf(fresh), message.Text);
        m_codec.Log.AssertNoProblems();
    }

    [Fact]
    public void BrokenMessage_KeepsFailingUntilANewMessageStarts()
    {
        byte[] whole = FramedText(3000);
        Feed(Piece(1, whole, 0, 1000));
        // Skips offset 1000, which breaks message 1. The next piece belongs to message 2 but
        // doesn't start at 0, so it fails too, and that makes the two log lines.
        Feed(Piece(1, whole, 2000, 1000));
        Feed(Piece(2, whole, 1000, 1000));
        Assert.Equal(2, m_codec.Log.Lines.Count);

        // A piece at offset 0 is what ends the broken state, here under the same ID 2 that was
        // refused just before.
        Feed(Piece(2, whole, 0, 1000));
        Feed(Piece(2, whole, 1000, 1000));
        Feed(Piece(2, whole, 2000, 1000));

        Assert.Single(m_codec.Dispatched);
    }

    [Fact]
    public void EndlessHalfFinishedMessages_HoldOneBufferAtMost()
    {
        byte[] whole = FramedText(UDPBase.LargePacketMaxSize);

        // Each new ID replaces the unfinished message before it. What remains is a single buffer
        // of the declared size, although only 2000 bytes of it arrived, and the last ID.
        for (ulong id = 1; id <= 2000; id++)
        {
            Feed(Piece(id, whole, 0, 1000));
            Feed(Piece(id, whole, 1000, 1000));
        }

        Assert.Empty(m_codec.Dispatched);
        Assert.Equal(UDPBase.LargePacketMaxSize, m_channel.LargePacketReceiveBuffer.Length);
        Assert.Equal(2000ul, m_channel.LargePacketReceiveID);
    }

    [Fact]
    public void LargePacketInsideALargePacket_IsRefused()
    {
        byte[] inner = Framing.Frame(m_codec, Piece(5, FramedText(3000), 0, 1000));
        byte[] outer = new byte[inner.Length];
        inner.CopyTo(outer, 0);

        // One piece covers the declared size, so the message is complete at once and its content
        // is decoded. That content is a LargePacket again, which must be refused or messages could
        // nest.
        Feed(new LargePacket { MessageID = 1, TotalSize = outer.Length, Payload = outer });

        Assert.Empty(m_codec.Dispatched);
        Assert.EndsWith("InvalidDataException: Large packet carries another large packet", m_codec.Log.Lines[^1].Message);
    }

    /// <summary>
    /// Goes straight into the codec with connection ID 3, without socket, header or encryption.
    /// Errors end up in the log, so a refused piece doesn't throw here.
    /// </summary>
    private void Feed(LargePacket piece)
    {
        byte[] framed = Framing.Frame(m_codec, piece);
        m_codec.Receive(3, m_channel, m_channel.ChannelType, framed, 0, framed.Length);
    }

    /// <summary>
    /// The payload is a view into the array, not a copy, and AsMemory throws if the slice runs past
    /// its end. Cases with a payload beyond the declared size therefore build their LargePacket by
    /// hand.
    /// </summary>
    private static LargePacket Piece(ulong id, byte[] whole, int offset, int length) => new()
    {
        MessageID = id,
        TotalSize = whole.Length,
        Offset = offset,
        Payload = whole.AsMemory(offset, length),
    };

    /// <summary>A framed <see cref="TextMessage"/> of exactly <paramref name="size"/> bytes.</summary>
    private byte[] FramedText(int size)
    {
        // The overhead grows with the length prefix, so the text length is searched downwards and
        // not computed. For 2500 bytes the match is 2495 characters, after opcode, tag and a
        // two-byte prefix. A size that falls in the gap where the prefix grows has no match and
        // throws.
        for (int length = size; length > 0; length--)
        {
            // The letter depends on the size, so messages of different sizes can usually be told
            // apart by their text.
            var message = new TextMessage { Text = new string((char)('a' + (size % 26)), length) };
            var sink = new ArrayBufferWriter<byte>();
            m_codec.SerializePacket(sink, message);
            if (sink.WrittenCount == size)
            {
                return sink.WrittenSpan.ToArray();
            }
        }

        throw new InvalidOperationException($"no text message frames to {size} bytes");
    }

    private static string TextOf(byte[] framed)
    {
        // Decodes with a codec of its own, so the reference message doesn't get into
        // m_codec.Dispatched, where tests expect a single entry.
        var probe = new RecordingBase();
        probe.RegisterType<TextMessage>();
        probe.Receive(0, new UnreliableChannel(SystemClock.Instance), Channel.Type.Reliable, framed, 0, framed.Length);
        return ((TextMessage)probe.Dispatched.Single().Message).Text;
    }
}
