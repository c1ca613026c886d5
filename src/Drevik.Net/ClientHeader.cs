using System.Buffers.Binary;

namespace Drevik.Net;

/// <summary>
/// The 8-byte plain header of datagrams from client to server: connection id (32 bits, high byte first),
/// then the 2-bit channel and the 30-bit packet sequence.
/// </summary>
public static class ClientHeader
{
    public const int Size = 8;

    public static uint ConnectionID(ReadOnlySpan<byte> data) => BinaryPrimitives.ReadUInt32BigEndian(data);

    public static uint SequenceID(ReadOnlySpan<byte> data) => ServerHeader.SequenceID(data[4..]);

    public static uint Channel(ReadOnlySpan<byte> data) => ServerHeader.Channel(data[4..]);

    public static void SetConnectionID(Span<byte> data, uint value) => BinaryPrimitives.WriteUInt32BigEndian(data, value);

    /// <summary>Writes the low 30 bits; the channel bits stay as they are.</summary>
    public static void SetSequenceID(Span<byte> data, uint value) => ServerHeader.SetSequenceID(data[4..], value);

    /// <summary>Writes the 2-bit channel; the sequence bits stay as they are.</summary>
    public static void SetChannel(Span<byte> data, uint value) => ServerHeader.SetChannel(data[4..], value);
}
