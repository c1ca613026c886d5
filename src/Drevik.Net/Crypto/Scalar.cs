using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Drevik.Net.Crypto;

/// <summary>
/// A 256-bit number in four 64-bit limbs, a value on the stack: private keys, nonces and the numbers of a
/// signature, with arithmetic modulo the group order n. The arithmetic takes the same steps whatever the values;
/// the comparisons and <see cref="WriteNaf"/> branch, so they serve public values, and the range check of a key
/// as it is read or drawn.
/// </summary>
/// <remarks>Products go through Montgomery multiplication, R = 2^256.</remarks>
internal struct Scalar
{
    public const int Size = 32;

    private static readonly BigInteger s_orderValue =
        BigInteger.Parse("01000000000000000000000000000000014DEF9DEA2F79CD65812631A5CF5D3ED", System.Globalization.NumberStyles.HexNumber);

    /// <summary>The group order n = 2^252 + 27742317777372353535851937790883648493.</summary>
    public static readonly Scalar Order = FromBig(s_orderValue);

    /// <summary>The inverse of the cofactor 8 modulo n.</summary>
    public static readonly Scalar InverseOfEight = FromBig(BigInteger.ModPow(8, s_orderValue - 2, s_orderValue));

    private static readonly Scalar s_rSquared = FromBig(BigInteger.ModPow(2, 512, s_orderValue));
    private static readonly Scalar s_orderMinusTwo = FromBig(s_orderValue - 2);
    private static readonly Scalar s_twoOrders = FromBig(s_orderValue * 2);
    private static readonly Scalar s_fourOrders = FromBig(s_orderValue * 4);
    private static readonly Scalar s_eightOrders = FromBig(s_orderValue * 8);

    /// <summary>-1/n modulo 2^64, for the Montgomery reduction.</summary>
    private static readonly ulong s_orderNegInverse = NegatedInverse(Order.m_limbs[0]);

    private Limbs m_limbs;

    public static Scalar One => FromLimbs(1, 0, 0, 0);

    public readonly bool IsZero => (m_limbs[0] | m_limbs[1] | m_limbs[2] | m_limbs[3]) == 0;

    /// <summary>From 1 to n - 1: a private key, a nonce, either half of a signature.</summary>
    public readonly bool IsInRange => !IsZero && CompareTo(Order) < 0;

    /// <summary>32 big-endian bytes as they are, not reduced.</summary>
    public static Scalar FromBigEndian(ReadOnlySpan<byte> bytes) =>
        FromLimbs(
            BinaryPrimitives.ReadUInt64BigEndian(bytes[24..]),
            BinaryPrimitives.ReadUInt64BigEndian(bytes[16..]),
            BinaryPrimitives.ReadUInt64BigEndian(bytes[8..]),
            BinaryPrimitives.ReadUInt64BigEndian(bytes));

    public readonly void WriteBigEndian(Span<byte> destination)
    {
        BinaryPrimitives.WriteUInt64BigEndian(destination, m_limbs[3]);
        BinaryPrimitives.WriteUInt64BigEndian(destination[8..], m_limbs[2]);
        BinaryPrimitives.WriteUInt64BigEndian(destination[16..], m_limbs[1]);
        BinaryPrimitives.WriteUInt64BigEndian(destination[24..], m_limbs[0]);
    }

    /// <summary>Bit <paramref name="index"/>, 0 or 1, read the same way whatever its value.</summary>
    public readonly ulong Bit(int index) => (m_limbs[index >> 6] >> (index & 63)) & 1;

    /// <summary>Any 256-bit value modulo n: below 16n, it loses 8n, 4n, 2n and n each where it holds them.</summary>
    public static Scalar Reduce(in Scalar value)
    {
        Scalar result = value;
        result = SubtractIfNotBelow(result, s_eightOrders);
        result = SubtractIfNotBelow(result, s_fourOrders);
        result = SubtractIfNotBelow(result, s_twoOrders);
        return SubtractIfNotBelow(result, Order);
    }

    /// <summary>The sum modulo n of two values below n.</summary>
    public static Scalar operator +(in Scalar a, in Scalar b)
    {
        Scalar sum = default;
        ulong carry = 0;
        for (int i = 0; i < 4; i++)
        {
            UInt128 limb = (UInt128)a.m_limbs[i] + b.m_limbs[i] + carry;
            sum.m_limbs[i] = (ulong)limb;
            carry = (ulong)(limb >> 64);
        }

        // Below 2n < 2^254: no carry out of the top limb.
        return SubtractIfNotBelow(sum, Order);
    }

    /// <summary>The product modulo n; one of the two must be below n.</summary>
    public static Scalar operator *(in Scalar a, in Scalar b) => MontgomeryProduct(MontgomeryProduct(a, b), s_rSquared);

    /// <summary>The inverse modulo n of a value from 1 to n - 1, as its power n - 2.</summary>
    /// <remarks>The exponent is public, so its bits may steer the steps; the value's never do.</remarks>
    public readonly Scalar Invert()
    {
        Scalar x = MontgomeryProduct(this, s_rSquared);
        Scalar result = x;
        for (int bit = 251; bit >= 0; bit--)
        {
            result = MontgomeryProduct(result, result);
            if (s_orderMinusTwo.Bit(bit) != 0)
            {
                result = MontgomeryProduct(result, x);
            }
        }

        return MontgomeryProduct(result, One);
    }

    /// <summary>The value times 8, for a value below 2^253.</summary>
    public readonly Scalar TimesEight() =>
        FromLimbs(
            m_limbs[0] << 3,
            (m_limbs[1] << 3) | (m_limbs[0] >> 61),
            (m_limbs[2] << 3) | (m_limbs[1] >> 61),
            (m_limbs[3] << 3) | (m_limbs[2] >> 61));

    /// <summary>The value shifted right by 1 to 63 bits.</summary>
    public readonly Scalar ShiftedRight(int bits) =>
        FromLimbs(
            (m_limbs[0] >> bits) | (m_limbs[1] << (64 - bits)),
            (m_limbs[1] >> bits) | (m_limbs[2] << (64 - bits)),
            (m_limbs[2] >> bits) | (m_limbs[3] << (64 - bits)),
            m_limbs[3] >> bits);

    /// <summary>The number of nonzero digits of the value's non-adjacent form: the bits where 3k and k differ.</summary>
    /// <remarks>For a value below 2^254, so that 3k fits in the four limbs.</remarks>
    public readonly int NafWeight()
    {
        int weight = 0;
        ulong carry = 0;
        ulong shiftedIn = 0;
        for (int i = 0; i < 4; i++)
        {
            ulong limb = m_limbs[i];
            UInt128 triple = (UInt128)((limb << 1) | shiftedIn) + limb + carry;
            shiftedIn = limb >> 63;
            carry = (ulong)(triple >> 64);
            weight += BitOperations.PopCount((ulong)triple ^ limb);
        }

        return weight;
    }

    /// <summary>
    /// The width-<paramref name="width"/> non-adjacent form, lowest digit first: odd digits below 2^(width-1) in
    /// size, at least width - 1 zeros after each. Variable time, for public scalars only.
    /// </summary>
    /// <returns>The number of digits written, at most 257.</returns>
    public readonly int WriteNaf(Span<sbyte> digits, int width)
    {
        Span<ulong> k = stackalloc ulong[5];
        for (int i = 0; i < 4; i++)
        {
            k[i] = m_limbs[i];
        }

        int full = 1 << width;
        int count = 0;
        while (k[0] != 0 || k[1] != 0 || k[2] != 0 || k[3] != 0 || k[4] != 0)
        {
            int digit = 0;
            if ((k[0] & 1) != 0)
            {
                digit = (int)(k[0] & (ulong)(full - 1));
                if (digit >= full / 2)
                {
                    digit -= full;
                }

                AddSigned(k, -digit);
            }

            digits[count++] = (sbyte)digit;
            for (int i = 0; i < 4; i++)
            {
                k[i] = (k[i] >> 1) | (k[i + 1] << 63);
            }

            k[4] >>= 1;
        }

        return count;
    }

    /// <summary>Compares as numbers; variable time.</summary>
    public readonly int CompareTo(in Scalar other)
    {
        for (int i = 3; i >= 0; i--)
        {
            if (m_limbs[i] != other.m_limbs[i])
            {
                return m_limbs[i] < other.m_limbs[i] ? -1 : 1;
            }
        }

        return 0;
    }

    /// <summary>Overwrites the value, so no copy of a secret outlives its use.</summary>
    public void Clear() => m_limbs = default;

    private static Scalar FromLimbs(ulong l0, ulong l1, ulong l2, ulong l3)
    {
        Scalar result = default;
        result.m_limbs[0] = l0;
        result.m_limbs[1] = l1;
        result.m_limbs[2] = l2;
        result.m_limbs[3] = l3;
        return result;
    }

    private static Scalar FromBig(BigInteger value)
    {
        Span<byte> bytes = stackalloc byte[Size];
        bytes.Clear();
        value.TryWriteBytes(bytes, out _, isUnsigned: true, isBigEndian: false);
        bytes.Reverse();
        return FromBigEndian(bytes);
    }

    /// <summary>a - b where a is b or more, else a; the same steps either way.</summary>
    private static Scalar SubtractIfNotBelow(in Scalar a, in Scalar b)
    {
        Scalar difference = default;
        ulong borrow = 0;
        for (int i = 0; i < 4; i++)
        {
            ulong ai = a.m_limbs[i], bi = b.m_limbs[i];
            ulong d = ai - bi - borrow;
            borrow = ((~ai & bi) | (~(ai ^ bi) & d)) >> 63;
            difference.m_limbs[i] = d;
        }

        return Select(difference, a, 0 - borrow);
    }

    /// <summary>Takes <paramref name="b"/> where the mask is all ones, keeps <paramref name="a"/> where it is 0.</summary>
    private static Scalar Select(in Scalar a, in Scalar b, ulong mask)
    {
        Scalar result = default;
        for (int i = 0; i < 4; i++)
        {
            result.m_limbs[i] = a.m_limbs[i] ^ (mask & (a.m_limbs[i] ^ b.m_limbs[i]));
        }

        return result;
    }

    /// <summary>a·b/2^256 modulo n, below n, for a below 2^256 and b below n (word by word, reducing as it goes).</summary>
    private static Scalar MontgomeryProduct(in Scalar a, in Scalar b)
    {
        ulong t0 = 0, t1 = 0, t2 = 0, t3 = 0, t4 = 0;
        for (int i = 0; i < 4; i++)
        {
            ulong bi = b.m_limbs[i];
            UInt128 s = Math.BigMul(a.m_limbs[0], bi) + t0;
            t0 = (ulong)s;
            s = Math.BigMul(a.m_limbs[1], bi) + t1 + (ulong)(s >> 64);
            t1 = (ulong)s;
            s = Math.BigMul(a.m_limbs[2], bi) + t2 + (ulong)(s >> 64);
            t2 = (ulong)s;
            s = Math.BigMul(a.m_limbs[3], bi) + t3 + (ulong)(s >> 64);
            t3 = (ulong)s;
            s = (UInt128)t4 + (ulong)(s >> 64);
            t4 = (ulong)s;
            ulong t5 = (ulong)(s >> 64);

            ulong m = t0 * s_orderNegInverse;
            s = Math.BigMul(m, Order.m_limbs[0]) + t0;
            s = Math.BigMul(m, Order.m_limbs[1]) + t1 + (ulong)(s >> 64);
            t0 = (ulong)s;
            s = Math.BigMul(m, Order.m_limbs[2]) + t2 + (ulong)(s >> 64);
            t1 = (ulong)s;
            s = Math.BigMul(m, Order.m_limbs[3]) + t3 + (ulong)(s >> 64);
            t2 = (ulong)s;
            s = (UInt128)t4 + (ulong)(s >> 64);
            t3 = (ulong)s;
            t4 = t5 + (ulong)(s >> 64);
        }

        // Below 2n < 2^254, so t4 is 0 and one subtraction of n at most brings it below n.
        return SubtractIfNotBelow(FromLimbs(t0, t1, t2, t3), Order);
    }

    private static ulong NegatedInverse(ulong odd)
    {
        // Newton's iteration doubles the correct low bits each step: 1, 2, 4, ... 64.
        ulong inverse = 1;
        for (int i = 0; i < 6; i++)
        {
            inverse *= 2 - odd * inverse;
        }

        return 0 - inverse;
    }

    /// <summary>Adds a small signed number to a five-limb value that stays nonnegative.</summary>
    private static void AddSigned(Span<ulong> k, int value)
    {
        ulong addend = (ulong)(long)value;
        ulong extension = value < 0 ? ulong.MaxValue : 0;
        ulong carry = 0;
        for (int i = 0; i < 5; i++)
        {
            UInt128 sum = (UInt128)k[i] + (i == 0 ? addend : extension) + carry;
            k[i] = (ulong)sum;
            carry = (ulong)(sum >> 64);
        }
    }

    [InlineArray(4)]
    private struct Limbs
    {
        private ulong m_element;
    }
}
