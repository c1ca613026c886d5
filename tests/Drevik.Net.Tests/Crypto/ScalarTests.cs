/*
 * Checks Scalar, the arithmetic modulo the group order n, by doing each operation twice: once on
 * Scalar and once on BouncyCastle's BigInteger. Values are written as short expressions such as
 * "n-1" that Parse turns into integers, and ScalarOf and Big convert between the two types.
 * AssertArithmetic holds the shared comparisons, fed by pairs of edge values and by seeded random
 * ones. Reduction, range and recoding have tests of their own, since they also take values at or
 * above n.
 */
using Drevik.Net.Crypto;
using Drevik.Testing;
using Org.BouncyCastle.Math;
using Org.BouncyCastle.Math.EC.Multiplier;
using static Drevik.Net.Tests.Crypto.CryptoValues;

namespace Drevik.Net.Tests.Crypto;

/// <summary>The arithmetic modulo the group order against the library's big integers.</summary>
public class ScalarTests
{
    private static readonly BigInteger s_n = LibraryCurve.N;

    /// <summary>
    /// Zero is left out because the first of each pair is inverted, and zero has no inverse.
    /// </summary>
    private static readonly string[] s_edges = ["1", "2", "3", "n-1", "n-2", "2^252", "2^252-1", "2^128", "2^64-1"];

    public static TheoryData<string, string> EdgePairs() => Pairs(s_edges);

    [Theory]
    [MemberData(nameof(EdgePairs))]
    public void Arithmetic_OfEdgeValues_MatchesBigIntegers(string a, string b) => AssertArithmetic(Parse(a), Parse(b));

    [Fact]
    public void Arithmetic_OfRandomValues_MatchesBigIntegers()
    {
        // A fixed seed repeats the same values on each run, so a failure can be reproduced.
        var random = new Random(252);
        for (int i = 0; i < 2000; i++)
        {
            // Taking a modulo n-1 and adding one gives 1 to n-1, which is invertible; b may be
            // zero.
            AssertArithmetic(Random(random, 253).Mod(s_n.Subtract(BigInteger.One)).Add(BigInteger.One), Random(random, 253).Mod(s_n));
        }
    }

    /// <summary>Any 256-bit value, the most a digest or an x-coordinate can be, comes below n.</summary>
    [Theory]
    [InlineData("0")]
    [InlineData("n-1")]
    [InlineData("n")]
    [InlineData("n+1")]
    [InlineData("2n-1")]
    [InlineData("8n")]
    [InlineData("8n-1")]
    [InlineData("15n")]
    [InlineData("2^255-20")]
    [InlineData("2^256-1")]
    public void Reduce_BringsAny256BitValueBelowTheOrder(string value)
    {
        BigInteger v = Parse(value);

        Assert.Equal(v.Mod(s_n), Big(Scalar.Reduce(ScalarOf(v))));
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("1", true)]
    [InlineData("n-1", true)]
    [InlineData("n", false)]
    [InlineData("n+1", false)]
    [InlineData("2^256-1", false)]
    public void IsInRange_IsFromOneToBelowTheOrder(string value, bool inRange) =>
        Assert.Equal(inRange, ScalarOf(Parse(value)).IsInRange);

    [Fact]
    public void NonAdjacentForms_SumToTheValue_WithTheirWeights()
    {
        var random = new Random(3);
        // Signed digits can carry one place past the top, so 256 bits may need 257 digits.
        Span<sbyte> digits = stackalloc sbyte[257];
        for (int i = 0; i < 500; i++)
        {
            // Odd rounds draw up to 256 bits, so the recoding is also tried on values above n.
            BigInteger k = i == 0 ? s_n.Subtract(BigInteger.One) : Random(random, i % 2 == 0 ? 253 : 256);
            int width = 5 + i % 3;

            int count = ScalarOf(k).WriteNaf(digits, width);

            BigInteger sum = BigInteger.Zero;
            // Starting at -width lets a nonzero digit at position 0 pass the spacing check.
            int lastNonzero = -width;
            for (int position = count - 1; position >= 0; position--)
            {
                sum = sum.ShiftLeft(1).Add(BigInteger.ValueOf(digits[position]));
            }

            for (int position = 0; position < count; position++)
            {
                if (digits[position] != 0)
                {
                    // Width 5, for example, allows odd digits from -15 to 15.
                    Assert.True(digits[position] % 2 != 0 && Math.Abs(digits[position]) < 1 << (width - 1));
                    Assert.True(position - lastNonzero >= width, $"digits {lastNonzero} and {position} too close");
                    lastNonzero = position;
                }
            }

            Assert.Equal(k, sum);
            if (k.BitLength <= 253)
            {
                Assert.Equal(WNafUtilities.GetNafWeight(k), ScalarOf(k).NafWeight());
            }
        }
    }

    private static void AssertArithmetic(BigInteger a, BigInteger b)
    {
        Scalar x = ScalarOf(a);
        Scalar y = ScalarOf(b);
        Assert.Equal(a.Add(b).Mod(s_n), Big(x + y));
        Assert.Equal(a.Multiply(b).Mod(s_n), Big(x * y));
        Assert.Equal(a.ModInverse(s_n), Big(x.Invert()));
        Assert.Equal(a.Multiply(LibraryCurve.Cofactor.ModInverse(s_n)).Mod(s_n), Big(x * Scalar.InverseOfEight));
        // No Mod here: TimesEight must return the full product, and 8(n-1) still fits in 256 bits.
        Assert.Equal(a.ShiftLeft(3), Big(x.TimesEight()));
        Assert.Equal(b.ShiftRight(3), Big(y.ShiftedRight(3)));
        Assert.Equal(Math.Sign(a.CompareTo(b)), Math.Sign(x.CompareTo(y)));
    }
}
