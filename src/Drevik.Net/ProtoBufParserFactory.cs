using ProtoBuf;

namespace Drevik.Net;

/// <summary>
/// Entries for Protocol Buffers contracts: the standard wire encoding without length prefix. A body is
/// brought into canonical form first (<see cref="ProtoCanonical"/>), so odd input reads as standard parsers read it.
/// </summary>
public sealed class ProtoBufParserFactory : IParserFactory
{
    public ParserEntry? CreateParser<T>(ushort opcode)
    {
        if (!Attribute.IsDefined(typeof(T), typeof(ProtoContractAttribute), inherit: false))
        {
            return null;
        }

        ProtoSchema schema = ProtoSchema.For(typeof(T));
        return new ParserEntry(
            opcode,
            typeof(T),
            (sink, message) => Serializer.Serialize(sink, (T)message),
            body => Read<T>(body, schema)!);
    }

    /// <exception cref="InvalidDataException">The body is refused.</exception>
    private static T Read<T>(ReadOnlySpan<byte> body, ProtoSchema schema)
    {
        try
        {
            return Serializer.Deserialize<T>(ProtoCanonical.Of(body, schema))!;
        }
        catch (OverflowException e)
        {
            // protobuf-net's word for a value wider than its 8- or 16-bit field; one refusal for every body.
            throw new InvalidDataException($"Message does not decode: {e.Message}", e);
        }
    }
}
