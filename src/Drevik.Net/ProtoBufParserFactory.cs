using ProtoBuf;

namespace Drevik.Net;

/// <summary>
/// Entries for Protocol Buffers contracts: the standard wire encoding without length prefix.
/// protobuf-net handles repeated scalar fields and string maps natively, so no codec preparation is needed.
/// </summary>
public sealed class ProtoBufParserFactory : IParserFactory
{
    public ParserEntry? CreateParser<T>(ushort opcode)
    {
        if (!Attribute.IsDefined(typeof(T), typeof(ProtoContractAttribute), inherit: false))
        {
            return null;
        }

        return new ParserEntry(
            opcode,
            typeof(T),
            (sink, message) => Serializer.Serialize(sink, (T)message),
            body => Serializer.Deserialize<T>(body)!);
    }
}
