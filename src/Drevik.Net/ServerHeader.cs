using System.Buffers.Binary;

namespace Drevik.Net;

/// <summary>
/// The 4-byte plain header of datagrams from server to client: bits 31-30 the channel, bits 29-0 the packet
/// sequence, high byte first.
/// </summary>
public static class ServerHeader
{
    public const int Size = 4;

    /// <summary>Packet sequences are 30 bits wide and wrap.</summary>
    public const uint SequenceMask = (1u << 30) - 1;

    public static uint SequenceID(ReadOnlySpan<byte> data) => BinaryPrimitives.ReadUInt32BigEndian(data) & SequenceMask;

    public static uint Channel(ReadOnlySpan<byte> data) => (uint)data[0] >> 6;

    /// <summary>Writes the low 30 bits; the channel bits stay as they are.</summary>
    public static void SetSequenceID(Span<byte> data, uint value)
    {
        uint word = BinaryPrimitives.ReadUInt32BigEndian(data);
        BinaryPrimitives.WriteUInt32BigEndian(data, (word & ~SequenceMask) | (value & SequenceMask));
    }

    /// <summary>Writes the 2-bit channel; the sequence bits stay as they are.</summary>
    public static void SetChannel(Span<byte> data, uint value) => data[0] = (byte)((data[0] & 0x3Fu) | ((value & 3u) << 6));
}
