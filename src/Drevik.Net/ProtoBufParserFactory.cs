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
            body => Serializer.Deserialize<T>(ProtoCanonical.Of(body, schema))!);
    }
}
