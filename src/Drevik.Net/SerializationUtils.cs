/*
 * Lets a caller walk a buffer with one running offset, each call starting where the last one
 * stopped. No type or length goes into the bytes, so a reader must make its calls in the order and
 * widths the writer used. The fixed-point helpers only convert values; their results still have to
 * be written separately.
 */
using System.Buffers.Binary;

namespace Drevik.Net;

/// <summary>
/// Fixed-width big-endian reads and writes that advance an offset, and the fixed-point conversions of the
/// custom encodings. Going past the end of the span throws.
/// </summary>
public static class SerializationUtils
{
    public static void Write(Span<byte> span, ref int offset, long value)
    {
        BinaryPrimitives.WriteInt64BigEndian(span[offset..], value);
        // Moved only after the write succeeds, so a throw leaves the offset where it was.
        offset += sizeof(long);
    }

    /// <summary>
    /// The argument's static type picks the overload and so the width: a plain literal 5 or a
    /// ushort lands here and takes four bytes, unless cast.
    /// </summary>
    public static void Write(Span<byte> span, ref int offset, int value)
    {
        BinaryPrimitives.WriteInt32BigEndian(span[offset..], value);
        offset += sizeof(int);
    }

    public static void Write(Span<byte> span, ref int offset, uint value)
    {
        BinaryPrimitives.WriteUInt32BigEndian(span[offset..], value);
        offset += sizeof(uint);
    }

    public static void Write(Span<byte> span, ref int offset, short value)
    {
        BinaryPrimitives.WriteInt16BigEndian(span[offset..], value);
        offset += sizeof(short);
    }

    public static void Write(Span<byte> span, ref int offset, byte value)
    {
        span[offset] = value;
        offset += sizeof(byte);
    }

    public static long ReadLong(ReadOnlySpan<byte> span, ref int offset)
    {
        long value = BinaryPrimitives.ReadInt64BigEndian(span[offset..]);
        offset += sizeof(long);
        return value;
    }

    public static int ReadInt(ReadOnlySpan<byte> span, ref int offset)
    {
        int value = BinaryPrimitives.ReadInt32BigEndian(span[offset..]);
        offset += sizeof(int);
        return value;
    }

    public static uint ReadUInt(ReadOnlySpan<byte> span, ref int offset)
    {
        uint value = BinaryPrimitives.ReadUInt32BigEndian(span[offset..]);
        offset += sizeof(uint);
        return value;
    }

    public static short ReadShort(ReadOnlySpan<byte> span, ref int offset)
    {
        short value = BinaryPrimitives.ReadInt16BigEndian(span[offset..]);
        offset += sizeof(short);
        return value;
    }

    public static byte ReadByte(ReadOnlySpan<byte> span, ref int offset)
    {
        byte value = span[offset];
        offset += sizeof(byte);
        return value;
    }

    /// <summary>value x 2^fractionalBits, truncated toward zero, kept to its low 16 bits.</summary>
    public static short ToShort(float value, int fractionalBits) => unchecked((short)Scale(value, fractionalBits));

    /// <summary>value x 2^fractionalBits, truncated toward zero, kept to its low 8 bits.</summary>
    public static byte ToByte(float value, int fractionalBits) => unchecked((byte)Scale(value, fractionalBits));

    /// <summary>
    /// The float divisor keeps the fraction: 384 with 8 bits gives 1.5, where integer division
    /// would give 1.
    /// </summary>
    public static float FromShort(short value, int fractionalBits) => value / (float)(1 << fractionalBits);

    /// <summary>
    /// Never negative: -0.5 with 4 bits is stored as 248 and comes back as 15.5.
    /// </summary>
    public static float FromByte(byte value, int fractionalBits) => value / (float)(1 << fractionalBits);

    /// <summary>
    /// The shift is done on an int, so fractionalBits must stay within 0 to 30; 31 turns the factor
    /// negative and 32 wraps to 1.
    /// </summary>
    private static int Scale(float value, int fractionalBits) => (int)(value * (float)(1 << fractionalBits));
}
