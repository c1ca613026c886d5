using Drevik.Testing;

namespace Drevik.Net.Tests.Codec;

public class ReceiveTests
{
    private readonly RecordingBase m_codec = new();
    private readonly UnreliableChannel m_channel = new(SystemClock.Instance);

    public ReceiveTests()
    {
        m_codec.RegisterType<TextMessage>();
        m_codec.RegisterType<ShoutMessage>();
        m_codec.RegisterType<EmptyMessage>();
        m_codec.RegisterType<ThrowingMessage>();
    }

    [Fact]
    public void Receive_FramedContract_DispatchesDecodedMessageWithChannelAndConnection()
    {
        byte[] framed = Framing.Frame(m_codec, new TextMessage { Text = "hello", Number = -1 });
        // The filler byte on each side would spoil the opcode or the body if Receive ignored the
        // offset or the size.
        byte[] data = [0xEE, .. framed, 0xEE];

        m_codec.Receive(77, m_channel, Channel.Type.Unreliable, data, 1, framed.Length);

        var (type, message, connectionID, channelType) = Assert.Single(m_codec.Dispatched);
        Assert.Equal(typeof(TextMessage), type);
        Assert.Equal("hello", ((TextMessage)message).Text);
        Assert.Equal(-1, ((TextMessage)message).Number);
        Assert.Equal(77u, connectionID);
        Assert.Equal(Channel.Type.Unreliable, channelType);
        m_codec.Log.AssertNoProblems();
    }

    [Fact]
    public void Receive_EmptyBody_DecodesToDefaultMessage()
    {
        m_codec.Receive(1, m_channel, Channel.Type.Unreliable, [0x12, 0x34], 0, 2);

        Assert.IsType<EmptyMessage>(Assert.Single(m_codec.Dispatched).Message);
    }

    [Fact]
    public void Receive_CustomBody_UsesItsDecoder()
    {
        m_codec.Receive(1, m_channel, Channel.Type.Unreliable, [0x01, 0x02, (byte)'O', (byte)'K'], 0, 4);

        Assert.Equal("OK", ((ShoutMessage)Assert.Single(m_codec.Dispatched).Message).Text);
    }

    /// <summary>
    /// Differs from a malformed payload: an opcode nobody registered leaves no trace, not even a
    /// log line.
    /// </summary>
    [Fact]
    public void Receive_UnknownOpcode_DropsWithoutALogLine()
    {
        m_codec.Receive(1, m_channel, Channel.Type.Unreliable, [0x7F, 0x7F, 0x08, 0x01], 0, 4);

        Assert.Empty(m_codec.Dispatched);
        Assert.Empty(m_codec.Log.Lines);
    }

    /// <summary>
    /// The rows cover ranges too short for an opcode or outside the array, bytes that are not valid
    /// protobuf for the type, and a decoder that throws. In the truncated row 0x0A opens field 1
    /// with a claimed length of 5, but two bytes follow. In the next row 0x0D marks field 1 as a
    /// fixed 32-bit value, where the text needs a length-delimited one.
    /// </summary>
    public static TheoryData<string, byte[], int, int> BadPayloads => new()
    {
        { "one byte", [0x01], 0, 1 },
        { "nothing", [], 0, 0 },
        { "size beyond the buffer", [0x01, 0x01, 0x0A], 0, 9 },
        { "offset beyond the buffer", [0x01, 0x01, 0x0A], 5, 2 },
        { "negative offset", [0x01, 0x01, 0x0A], -1, 2 },
        { "truncated body", [0x01, 0x01, 0x0A, 0x05, (byte)'h', (byte)'i'], 0, 6 },
        { "wrong wire type", [0x01, 0x01, 0x0D, 0x01], 0, 4 },
        { "decoder throws", [0x01, 0x06, 0x00], 0, 3 },
    };

    [Theory]
    [MemberData(nameof(BadPayloads))]
    public void Receive_BadPayload_IsLoggedOnceAndDroppedWithoutThrowing(string what, byte[] data, int offset, int size)
    {
        m_codec.Receive(1, m_channel, Channel.Type.Unreliable, data, offset, size);

        Assert.Empty(m_codec.Dispatched);
        var line = Assert.Single(m_codec.Log.Lines);
        Assert.True(line.Severity == RecordingLogger.Level.Warning, what);
        Assert.StartsWith("Dropped a message from connection 1 that did not decode: ", line.Message);
        Assert.Null(line.Exception);
    }

    [Fact]
    public void Receive_DispatchThrows_IsLoggedAndReceivingGoesOn()
    {
        m_codec.OnDispatch = _ => throw new InvalidOperationException("handler failed");
        byte[] framed = Framing.Frame(m_codec, new EmptyMessage());

        m_codec.Receive(1, m_channel, Channel.Type.Unreliable, framed, 0, framed.Length);
        m_codec.OnDispatch = null;
        m_codec.Receive(1, m_channel, Channel.Type.Unreliable, framed, 0, framed.Length);

        Assert.Equal(2, m_codec.Dispatched.Count);
        RecordingLogger.LogLine line = Assert.Single(m_codec.Log.Lines);
        Assert.Equal("handler failed", line.Message);
        Assert.IsType<InvalidOperationException>(line.Exception);
    }
}
