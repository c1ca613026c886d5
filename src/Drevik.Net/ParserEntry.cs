namespace Drevik.Net;

/// <summary>How one registered message type is encoded and decoded, and under which opcode.</summary>
public sealed class ParserEntry(
    ushort opcode, Type type, MessageSerializer<object> serialize, MessageDeserializer<object> deserialize)
{
    public ushort Opcode { get; } = opcode;

    public Type Type { get; } = type;

    public MessageSerializer<object> Serialize { get; } = serialize;

    public MessageDeserializer<object> Deserialize { get; } = deserialize;
}
