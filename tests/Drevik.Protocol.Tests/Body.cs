using System.Buffers;
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Tests;

/// <summary>
/// Message bodies as they go on the wire: through the entries the catalogue registers. Embedded records
/// that are no messages go straight through protobuf-net.
/// </summary>
internal static class Body
{
    private static readonly CatalogueCodec s_codec = new();

    public static byte[] Encode(object message)
    {
        if (s_codec.FindParser(message.GetType()) is not { } entry)
        {
            using var stream = new MemoryStream();
            Serializer.NonGeneric.Serialize(stream, message);
            return stream.ToArray();
        }

        var sink = new ArrayBufferWriter<byte>();
        entry.Serialize(sink, message);
        return sink.WrittenSpan.ToArray();
    }

    public static object Decode(Type type, byte[] body)
    {
        if (s_codec.FindParser(type) is not { } entry)
        {
            using var stream = new MemoryStream(body);
            return Serializer.NonGeneric.Deserialize(type, stream);
        }

        return entry.Deserialize(body);
    }

    /// <summary>Opcode, most significant byte first, then the body.</summary>
    public static byte[] Frame(Type type, byte[] body)
    {
        ushort opcode = (s_codec.FindParser(type) ?? throw new ArgumentException($"{type} is no message")).Opcode;
        return [(byte)(opcode >> 8), (byte)opcode, .. body];
    }

    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));
}
