using Drevik.Net;

namespace Drevik.Protocol.Match;

/// <summary>
/// Many movement updates in one message, from the server. The body is the 15-byte encodings of
/// <see cref="Updates"/> back to back, with no count.
/// </summary>
[Opcode(68)]
[CustomSerialization]
public sealed record PhysUpdateBundle
{
    public PhysUpdate[] Updates { get; set; } = [];

    /// <summary>Byte size of the encoding.</summary>
    public int SizeSerialized => Updates.Length * PhysUpdate.SizeSerialized;

    public static MessageSerializer<PhysUpdateBundle> GetSerialize() => static (sink, bundle) =>
    {
        int size = bundle.SizeSerialized;
        bundle.Write(sink.GetSpan(size));
        sink.Advance(size);
    };

    public static MessageDeserializer<PhysUpdateBundle> GetDeserialize() => static body => Read(body);

    /// <summary>Writes every update to the start of <paramref name="destination"/>.</summary>
    public void Write(Span<byte> destination)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(destination.Length, SizeSerialized, nameof(destination));
        for (int i = 0; i < Updates.Length; i++)
        {
            Updates[i].Write(destination[(i * PhysUpdate.SizeSerialized)..]);
        }
    }

    /// <summary>Decodes one update per whole 15 bytes; trailing bytes that make no whole update are ignored.</summary>
    public static PhysUpdateBundle Read(ReadOnlySpan<byte> source)
    {
        var updates = new PhysUpdate[source.Length / PhysUpdate.SizeSerialized];
        for (int i = 0; i < updates.Length; i++)
        {
            updates[i] = PhysUpdate.Read(source[(i * PhysUpdate.SizeSerialized)..]);
        }

        return new PhysUpdateBundle { Updates = updates };
    }
}
