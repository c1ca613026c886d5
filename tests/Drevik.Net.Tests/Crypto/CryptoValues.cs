using Drevik.Net.Crypto;
using Drevik.Testing;
using Org.BouncyCastle.Math;
using Org.BouncyCastle.Utilities;

namespace Drevik.Net.Tests.Crypto;

/// <summary>Numbers between the library's big integers and the fixed-limb values, through their 32 big-endian bytes.</summary>
internal static class CryptoValues
{
    public static byte[] Bytes(BigInteger value) => BigIntegers.AsUnsignedByteArray(32, value);

    public static BigInteger Big(ReadOnlySpan<byte> bigEndian) => new(1, bigEndian);

    public static Scalar ScalarOf(BigInteger value) => Scalar.FromBigEndian(Bytes(value));

    public static BigInteger Big(in Scalar value)
    {
        var bytes = new byte[32];
        value.WriteBigEndian(bytes);
        return Big(bytes);
    }

    public static FieldElement FieldOf(BigInteger value) => FieldElement.FromBigEndian(Bytes(value));

    public static BigInteger Big(in FieldElement value)
    {
        var bytes = new byte[32];
        value.WriteBigEndian(bytes);
        return Big(bytes);
    }

    /// <summary>A number written as hex or as an expression of p, n and powers of 2 ("p-1", "2^255-19", "n+1").</summary>
    public static BigInteger Parse(string text)
    {
        int sign = text.LastIndexOfAny(['+', '-']);
        if (sign > 0)
        {
            BigInteger left = Parse(text[..sign]);
            BigInteger right = Parse(text[(sign + 1)..]);
            return text[sign] == '+' ? left.Add(right) : left.Subtract(right);
        }

        return text switch
        {
            "p" => LibraryCurve.P,
            "n" => LibraryCurve.N,
            _ when text.StartsWith("2^") => BigInteger.One.ShiftLeft(int.Parse(text[2..])),
            _ when text.EndsWith('n') => LibraryCurve.N.Multiply(new BigInteger(text[..^1])),
            _ => new BigInteger(text),
        };
    }

    /// <summary>Every ordered pair of the values, for a table of cases.</summary>
    public static TheoryData<string, string> Pairs(string[] values)
    {
        var pairs = new TheoryData<string, string>();
        foreach (string a in values)
        {
            foreach (string b in values)
            {
                pairs.Add(a, b);
            }
        }

        return pairs;
    }

    /// <summary>A seeded random number below 2^bits.</summary>
    public static BigInteger Random(Random random, int bits)
    {
        var bytes = new byte[(bits + 7) / 8];
        random.NextBytes(bytes);
        return new BigInteger(1, bytes).Mod(BigInteger.One.ShiftLeft(bits));
    }
}
