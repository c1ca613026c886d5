using System.Buffers;
using ProtoBuf;

namespace Drevik.Net.Tests.Codec;

[ProtoContract]
[Opcode(0x1234)]
public sealed class EmptyMessage
{
}

[ProtoContract]
[Opcode(0x0101)]
public sealed class TextMessage
{
    [ProtoMember(1)]
    public string Text { get; set; } = "";

    [ProtoMember(2)]
    public int Number { get; set; }
}

/// <summary>A message with a body of its own: one byte per character, upper-cased on the way in.</summary>
[CustomSerialization]
[Opcode(0x0102)]
public sealed class ShoutMessage
{
    public string Text { get; set; } = "";

    public static MessageSerializer<ShoutMessage> GetSerialize() => (sink, message) =>
    {
        Span<byte> span = sink.GetSpan(message.Text.Length);
        for (int i = 0; i < message.Text.Length; i++)
        {
            span[i] = (byte)char.ToUpperInvariant(message.Text[i]);
        }

        sink.Advance(message.Text.Length);
    };

    public static MessageDeserializer<ShoutMessage> GetDeserialize() =>
        body => new ShoutMessage { Text = string.Concat(body.ToArray().Select(b => (char)b)) };
}

/// <summary>Both a contract and custom: the contract wins.</summary>
[ProtoContract]
[CustomSerialization]
[Opcode(0x0103)]
public sealed class BothKindsMessage
{
    [ProtoMember(1)]
    public int Value { get; set; }

    public static MessageSerializer<BothKindsMessage> GetSerialize() =>
        (sink, _) => throw new InvalidOperationException("custom path used");

    public static MessageDeserializer<BothKindsMessage> GetDeserialize() =>
        _ => throw new InvalidOperationException("custom path used");
}

[ProtoContract]
[Opcode(0x0104, Debug = true)]
public sealed class DebugOnlyMessage
{
}

/// <summary>No encoding kind at all: no factory takes it.</summary>
[Opcode(0x0105)]
public sealed class PlainMessage
{
}

/// <summary>Marked custom but without the two functions.</summary>
[CustomSerialization]
public sealed class BrokenCustomMessage
{
}

/// <summary>A second contract, registered by tests under opcodes chosen per test.</summary>
[ProtoContract]
public sealed class OtherMessage
{
    [ProtoMember(1)]
    public int Value { get; set; }
}

/// <summary>Decoding throws, to show a failing handler never reaches the caller of the receive path.</summary>
[CustomSerialization]
[Opcode(0x0106)]
public sealed class ThrowingMessage
{
    public static MessageSerializer<ThrowingMessage> GetSerialize() => (sink, _) => { };

    public static MessageDeserializer<ThrowingMessage> GetDeserialize() =>
        _ => throw new InvalidDataException("cannot decode");
}

internal static class Framing
{
    public static byte[] Frame<T>(UDPBase codec, T message)
        where T : notnull
    {
        var sink = new ArrayBufferWriter<byte>();
        codec.SerializePacket(sink, message);
        return sink.WrittenSpan.ToArray();
    }
}
