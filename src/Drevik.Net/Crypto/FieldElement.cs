using System.Buffers.Binary;

namespace Drevik.Net.Crypto;

/// <summary>
/// A number modulo p = 2^255 - 19 in five limbs of 51 bits, a value on the stack: the curve's arithmetic without a
/// heap object per operation. Every operation takes the same steps whatever the values, so secrets may pass
/// through it, except <see cref="TrySqrt"/> and <see cref="Equals(in FieldElement)"/>, which serve public values.
/// </summary>
/// <remarks>
/// Between operations a limb may exceed 51 bits by a few (a weak reduction, enough for the products to fit in
/// 128 bits); the value is brought below p only when it is encoded.
/// </remarks>
internal readonly struct FieldElement
{
    public const int Size = 32;

    private const ulong Mask = (1UL << 51) - 1;

    private readonly ulong m_0;
    private readonly ulong m_1;
    private readonly ulong m_2;
    private readonly ulong m_3;
    private readonly ulong m_4;

    private FieldElement(ulong l0, ulong l1, ulong l2, ulong l3, ulong l4)
    {
        m_0 = l0;
        m_1 = l1;
        m_2 = l2;
        m_3 = l3;
        m_4 = l4;
    }

    public static FieldElement Zero => default;

    public static FieldElement One => new(1, 0, 0, 0, 0);

    /// <summary>2^((p - 1) / 4), a square root of -1.</summary>
    public static FieldElement SqrtMinusOne { get; } =
        FromHex("2B8324804FC1DF0B2B4D00993DFBD7A72F431806AD2FE478C4EE1B274A0EA0B0");

    public static FieldElement FromSmall(uint value) => new(value, 0, 0, 0, 0);

    /// <summary>A 32-byte big-endian number; its top bit is ignored, a value from p up is taken modulo p.</summary>
    public static FieldElement FromBigEndian(ReadOnlySpan<byte> bytes)
    {
        ulong w3 = BinaryPrimitives.ReadUInt64BigEndian(bytes);
        ulong w2 = BinaryPrimitives.ReadUInt64BigEndian(bytes[8..]);
        ulong w1 = BinaryPrimitives.ReadUInt64BigEndian(bytes[16..]);
        ulong w0 = BinaryPrimitives.ReadUInt64BigEndian(bytes[24..]);
        return new FieldElement(
            w0 & Mask,
            ((w0 >> 51) | (w1 << 13)) & Mask,
            ((w1 >> 38) | (w2 << 26)) & Mask,
            ((w2 >> 25) | (w3 << 39)) & Mask,
            (w3 >> 12) & Mask);
    }

    public static FieldElement FromHex(string hex) => FromBigEndian(Convert.FromHexString(hex));

    /// <summary>True when the 32 big-endian bytes are a number below p, the only encoding of a field element accepted.</summary>
    public static bool IsCanonical(ReadOnlySpan<byte> bigEndian)
    {
        ulong w3 = BinaryPrimitives.ReadUInt64BigEndian(bigEndian);
        if (w3 != long.MaxValue)
        {
            return w3 < long.MaxValue;
        }

        return BinaryPrimitives.ReadUInt64BigEndian(bigEndian[8..]) != ulong.MaxValue
            || BinaryPrimitives.ReadUInt64BigEndian(bigEndian[16..]) != ulong.MaxValue
            || BinaryPrimitives.ReadUInt64BigEndian(bigEndian[24..]) < 0xFFFFFFFFFFFFFFED;
    }

    /// <summary>The value below p as 32 big-endian bytes.</summary>
    public void WriteBigEndian(Span<byte> destination)
    {
        Reduced(out ulong l0, out ulong l1, out ulong l2, out ulong l3, out ulong l4);
        BinaryPrimitives.WriteUInt64BigEndian(destination, (l3 >> 39) | (l4 << 12));
        BinaryPrimitives.WriteUInt64BigEndian(destination[8..], (l2 >> 26) | (l3 << 25));
        BinaryPrimitives.WriteUInt64BigEndian(destination[16..], (l1 >> 13) | (l2 << 38));
        BinaryPrimitives.WriteUInt64BigEndian(destination[24..], l0 | (l1 << 51));
    }

    /// <summary>All ones when the value is 0 modulo p, else 0.</summary>
    public ulong ZeroMask()
    {
        Reduced(out ulong l0, out ulong l1, out ulong l2, out ulong l3, out ulong l4);
        ulong any = l0 | l1 | l2 | l3 | l4;
        return ((any | (0 - any)) >> 63) - 1;
    }

    public bool IsZero => ZeroMask() != 0;

    /// <summary>The lowest bit of the value below p: which of two opposite square roots this is.</summary>
    public bool IsOdd
    {
        get
        {
            Reduced(out ulong l0, out _, out _, out _, out _);
            return (l0 & 1) != 0;
        }
    }

    public bool Equals(in FieldElement other) => (this - other).IsZero;

    public static FieldElement operator +(in FieldElement a, in FieldElement b) =>
        Carried(a.m_0 + b.m_0, a.m_1 + b.m_1, a.m_2 + b.m_2, a.m_3 + b.m_3, a.m_4 + b.m_4);

    /// <summary>a + 2p - b, so no limb goes below zero.</summary>
    public static FieldElement operator -(in FieldElement a, in FieldElement b) =>
        Carried(
            a.m_0 + 0xFFFFFFFFFFFDA - b.m_0,
            a.m_1 + 0xFFFFFFFFFFFFE - b.m_1,
            a.m_2 + 0xFFFFFFFFFFFFE - b.m_2,
            a.m_3 + 0xFFFFFFFFFFFFE - b.m_3,
            a.m_4 + 0xFFFFFFFFFFFFE - b.m_4);

    public static FieldElement operator -(in FieldElement a) => Zero - a;

    public static FieldElement operator *(in FieldElement a, in FieldElement b)
    {
        ulong a0 = a.m_0, a1 = a.m_1, a2 = a.m_2, a3 = a.m_3, a4 = a.m_4;
        ulong b0 = b.m_0, b1 = b.m_1, b2 = b.m_2, b3 = b.m_3, b4 = b.m_4;

        // 2^255 = 19 modulo p: what overflows the fifth limb comes back into the first times 19.
        ulong b1x19 = b1 * 19, b2x19 = b2 * 19, b3x19 = b3 * 19, b4x19 = b4 * 19;
        UInt128 r0 = Math.BigMul(a0, b0) + Math.BigMul(a1, b4x19) + Math.BigMul(a2, b3x19) + Math.BigMul(a3, b2x19) + Math.BigMul(a4, b1x19);
        UInt128 r1 = Math.BigMul(a0, b1) + Math.BigMul(a1, b0) + Math.BigMul(a2, b4x19) + Math.BigMul(a3, b3x19) + Math.BigMul(a4, b2x19);
        UInt128 r2 = Math.BigMul(a0, b2) + Math.BigMul(a1, b1) + Math.BigMul(a2, b0) + Math.BigMul(a3, b4x19) + Math.BigMul(a4, b3x19);
        UInt128 r3 = Math.BigMul(a0, b3) + Math.BigMul(a1, b2) + Math.BigMul(a2, b1) + Math.BigMul(a3, b0) + Math.BigMul(a4, b4x19);
        UInt128 r4 = Math.BigMul(a0, b4) + Math.BigMul(a1, b3) + Math.BigMul(a2, b2) + Math.BigMul(a3, b1) + Math.BigMul(a4, b0);
        return Carried(r0, r1, r2, r3, r4);
    }

    /// <summary>The value times a small constant.</summary>
    public static FieldElement operator *(in FieldElement a, uint k) =>
        Carried(Math.BigMul(a.m_0, k), Math.BigMul(a.m_1, k), Math.BigMul(a.m_2, k), Math.BigMul(a.m_3, k), Math.BigMul(a.m_4, k));

    public FieldElement Square()
    {
        ulong a0 = m_0, a1 = m_1, a2 = m_2, a3 = m_3, a4 = m_4;
        ulong a0x2 = a0 * 2, a1x2 = a1 * 2, a2x2 = a2 * 2, a3x2 = a3 * 2;
        ulong a3x19 = a3 * 19, a4x19 = a4 * 19;
        UInt128 r0 = Math.BigMul(a0, a0) + Math.BigMul(a1x2, a4x19) + Math.BigMul(a2x2, a3x19);
        UInt128 r1 = Math.BigMul(a0x2, a1) + Math.BigMul(a3, a3x19) + Math.BigMul(a2x2, a4x19);
        UInt128 r2 = Math.BigMul(a0x2, a2) + Math.BigMul(a1, a1) + Math.BigMul(a3x2, a4x19);
        UInt128 r3 = Math.BigMul(a0x2, a3) + Math.BigMul(a1x2, a2) + Math.BigMul(a4, a4x19);
        UInt128 r4 = Math.BigMul(a0x2, a4) + Math.BigMul(a1x2, a3) + Math.BigMul(a2, a2);
        return Carried(r0, r1, r2, r3, r4);
    }

    /// <summary>The value squared <paramref name="times"/> times over.</summary>
    public FieldElement Square(int times)
    {
        FieldElement result = this;
        for (int i = 0; i < times; i++)
        {
            result = result.Square();
        }

        return result;
    }

    /// <summary>The inverse, z^(p-2); 0 for 0.</summary>
    public FieldElement Invert()
    {
        (FieldElement z11, FieldElement z2To250) = PowerChain();
        return z2To250.Square(5) * z11;
    }

    /// <summary>A square root, or false when the value has none. Variable time: for public values only.</summary>
    /// <remarks>
    /// As p = 5 mod 8, w^((p+3)/8) = w^(2^252 - 2) is a root of w or of -w; in the second case times the root of -1 it is one of w.
    /// </remarks>
    public bool TrySqrt(out FieldElement root)
    {
        (_, FieldElement z2To250) = PowerChain();
        FieldElement candidate = z2To250.Square(2) * Square();
        FieldElement squared = candidate.Square();
        if (squared.Equals(this))
        {
            root = candidate;
            return true;
        }

        root = candidate * SqrtMinusOne;
        return squared.Equals(-this);
    }

    /// <summary>Takes <paramref name="b"/> where the mask is all ones, keeps <paramref name="a"/> where it is 0.</summary>
    public static FieldElement Select(in FieldElement a, in FieldElement b, ulong mask) =>
        new(
            a.m_0 ^ (mask & (a.m_0 ^ b.m_0)),
            a.m_1 ^ (mask & (a.m_1 ^ b.m_1)),
            a.m_2 ^ (mask & (a.m_2 ^ b.m_2)),
            a.m_3 ^ (mask & (a.m_3 ^ b.m_3)),
            a.m_4 ^ (mask & (a.m_4 ^ b.m_4)));

    /// <summary>Swaps the two where the mask is all ones, leaves them where it is 0.</summary>
    public static void ConditionalSwap(ref FieldElement a, ref FieldElement b, ulong mask)
    {
        FieldElement first = a;
        a = Select(first, b, mask);
        b = Select(b, first, mask);
    }

    /// <summary>z^11 and z^(2^250 - 1), from which the inverse and the square root are a few steps on.</summary>
    private (FieldElement Z11, FieldElement Z2To250) PowerChain()
    {
        FieldElement z2 = Square();
        FieldElement z9 = z2.Square(2) * this;
        FieldElement z11 = z9 * z2;
        FieldElement z2To5 = z11.Square() * z9;
        FieldElement z2To10 = z2To5.Square(5) * z2To5;
        FieldElement z2To20 = z2To10.Square(10) * z2To10;
        FieldElement z2To40 = z2To20.Square(20) * z2To20;
        FieldElement z2To50 = z2To40.Square(10) * z2To10;
        FieldElement z2To100 = z2To50.Square(50) * z2To50;
        FieldElement z2To200 = z2To100.Square(100) * z2To100;
        FieldElement z2To250 = z2To200.Square(50) * z2To50;
        return (z11, z2To250);
    }

    /// <summary>The value below p, in five limbs of 51 bits.</summary>
    private void Reduced(out ulong l0, out ulong l1, out ulong l2, out ulong l3, out ulong l4)
    {
        FieldElement weak = Carried(m_0, m_1, m_2, m_3, m_4);
        l0 = weak.m_0;
        l1 = weak.m_1;
        l2 = weak.m_2;
        l3 = weak.m_3;
        l4 = weak.m_4;

        // The weakly reduced value is below 2p: q is 1 exactly when it is p or more; then adding 19 and
        // dropping 2^255 takes p off.
        ulong q = (l0 + 19) >> 51;
        q = (l1 + q) >> 51;
        q = (l2 + q) >> 51;
        q = (l3 + q) >> 51;
        q = (l4 + q) >> 51;
        l0 += 19 * q;
        CarryThrough(ref l0, ref l1, ref l2, ref l3, ref l4);
    }

    private static FieldElement Carried(ulong l0, ulong l1, ulong l2, ulong l3, ulong l4)
    {
        ulong top = CarryThrough(ref l0, ref l1, ref l2, ref l3, ref l4);
        l0 += top * 19;
        l1 += l0 >> 51;
        l0 &= Mask;
        return new FieldElement(l0, l1, l2, l3, l4);
    }

    /// <summary>Carries each limb's bits beyond 51 into the next; returns what leaves the fifth.</summary>
    private static ulong CarryThrough(ref ulong l0, ref ulong l1, ref ulong l2, ref ulong l3, ref ulong l4)
    {
        l1 += l0 >> 51;
        l0 &= Mask;
        l2 += l1 >> 51;
        l1 &= Mask;
        l3 += l2 >> 51;
        l2 &= Mask;
        l4 += l3 >> 51;
        l3 &= Mask;
        ulong carry = l4 >> 51;
        l4 &= Mask;
        return carry;
    }

    private static FieldElement Carried(UInt128 r0, UInt128 r1, UInt128 r2, UInt128 r3, UInt128 r4)
    {
        r1 += (ulong)(r0 >> 51);
        r2 += (ulong)(r1 >> 51);
        r3 += (ulong)(r2 >> 51);
        r4 += (ulong)(r3 >> 51);
        ulong l0 = ((ulong)r0 & Mask) + (ulong)(r4 >> 51) * 19;
        ulong l1 = ((ulong)r1 & Mask) + (l0 >> 51);
        return new FieldElement(l0 & Mask, l1, (ulong)r2 & Mask, (ulong)r3 & Mask, (ulong)r4 & Mask);
    }
}
