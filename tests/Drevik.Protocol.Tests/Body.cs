using ProtoBuf;

namespace Drevik.Protocol.Tests;

/// <summary>Message bodies as they go on the wire.</summary>
internal static class Body
{
    public static byte[] Encode(object message)
    {
        using var stream = new MemoryStream();
        Serializer.NonGeneric.Serialize(stream, message);
        return stream.ToArray();
    }

    public static object Decode(Type type, byte[] body)
    {
        using var stream = new MemoryStream(body);
        return Serializer.NonGeneric.Deserialize(type, stream);
    }

    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));
}
