/*
 * Checks FieldElement against BigInteger arithmetic modulo p, which is 2^255 - 19. Values are made
 * as big integers, turned into field elements by FieldOf or FromBigEndian, worked on, and read
 * back by Big for comparison. AssertArithmetic holds the checks of the operators and is fed by
 * both the edge pairs and the random pairs. Separate tests cover long sums, the reading of bytes
 * that are not below p, and square roots.
 */
using Drevik.Net.Crypto;
using Drevik.Testing;
using Org.BouncyCastle.Math;
using static Drevik.Net.Tests.Crypto.CryptoValues;

namespace Drevik.Net.Tests.Crypto;

/// <summary>The field arithmetic against the library's big integers modulo p.</summary>
public class FieldElementTests
{
    private static readonly BigInteger s_p = LibraryCurve.P;

    /// <summary>
    /// Values must be below p, because AssertArithmetic compares one of its results with the input
    /// unreduced. 2^255-20 meets this as the largest possible value, p-1.
    /// </summary>
    private static readonly string[] s_edges = ["0", "1", "2", "19", "p-1", "p-2", "p-19", "2^51", "2^51-1", "2^254", "2^255-20", "2^102+2^51"];

    public static TheoryData<string, string> EdgePairs() => Pairs(s_edges);

    [Theory]
    [MemberData(nameof(EdgePairs))]
    public void Arithmetic_OfEdgeValues_MatchesBigIntegers(string a, string b) => AssertArithmetic(Parse(a), Parse(b));

    [Fact]
    public void Arithmetic_OfRandomValues_MatchesBigIntegers()
    {
        var random = new Random(255);
        for (int i = 0; i < 2000; i++)
        {
            // A random number of 255 bits can still be one of the few from p to 2^255-1, so it is
            // reduced before it goes in.
            AssertArithmetic(Random(random, 255).Mod(s_p), Random(random, 255).Mod(s_p));
        }
    }

    /// <summary>Limbs carried over from long chains of sums still multiply and encode right.</summary>
    [Fact]
    public void LongChainsOfSumsAndDifferences_StayExact()
    {
        var random = new Random(19);
        for (int i = 0; i < 200; i++)
        {
            BigInteger a = Random(random, 255).Mod(s_p);
            BigInteger b = Random(random, 255).Mod(s_p);
            FieldElement x = FieldOf(a);
            FieldElement y = FieldOf(b);
            BigInteger expected = a;
            for (int step = 0; step < 20; step++)
            {
                // Two steps of 2x + y are followed by one of x - y, so the value runs a, 2a+b,
                // 4a+3b, 4a+2b and so on. It is not read out in between, so the sums have to keep
                // it usable by themselves.
                x = step % 3 == 2 ? x - y : x + x + y;
                // The big integer is left unreduced and may grow or turn negative. Mod at the end
                // brings it back to 0 to p-1.
                expected = step % 3 == 2 ? expected.Subtract(b) : expected.Add(expected).Add(b);
            }

            Assert.Equal(expected.Mod(s_p), Big(x));
            // Multiplying straight after the chain checks that a product accepts operands that
            // come out of many sums.
            Assert.Equal(expected.Multiply(b).Mod(s_p), Big(x * y));
        }
    }

    [Theory]
    [InlineData("0", true)]
    [InlineData("p-1", true)]
    [InlineData("p", false)]
    [InlineData("p+1", false)]
    [InlineData("2^255-1", false)]
    [InlineData("2^255", false)]
    [InlineData("2^256-1", false)]
    [InlineData("2^255-2^64", true)]
    public void IsCanonical_AcceptsOnlyValuesBelowP(string value, bool canonical)
    {
        // The comparison takes in all 256 bits: 2^255 is refused although its lower 255 bits are
        // zero. The last case, 2^255-2^64, is large but below p and must pass.
        Assert.Equal(canonical, FieldElement.IsCanonical(Bytes(Parse(value))));
    }

    /// <summary>Bit 255 is dropped and values from p up are taken modulo p, as a Montgomery u-coordinate is read.</summary>
    [Theory]
    [InlineData("p", "0")]
    [InlineData("p+18", "18")]
    [InlineData("2^255", "0")]
    [InlineData("2^256-1", "18")]
    public void FromBigEndian_ReducesWhatIsNotCanonical(string value, string expected)
    {
        // For 2^256-1, dropping bit 255 leaves 2^255-1, which is p+18 and becomes 18.
        FieldElement element = FieldElement.FromBigEndian(Bytes(Parse(value)));

        Assert.Equal(Parse(expected), Big(element));
        // The value p has to count as zero, so IsZero goes by the value modulo p and not by the
        // bytes read.
        Assert.Equal(Parse(expected).SignValue == 0, element.IsZero);
    }

    /// <summary>
    /// The constant is tested by its property, so either of the two roots of -1 would satisfy this.
    /// </summary>
    [Fact]
    public void SqrtMinusOne_SquaresToMinusOne() =>
        Assert.Equal(s_p.Subtract(BigInteger.One), Big(FieldElement.SqrtMinusOne.Square()));

    [Fact]
    public void TrySqrt_FindsARootOfEverySquareAndNoneOfTheRest()
    {
        var random = new Random(5);
        BigInteger half = s_p.Subtract(BigInteger.One).ShiftRight(1);
        for (int i = 0; i < 500; i++)
        {
            BigInteger w = i < 3 ? BigInteger.ValueOf(i) : Random(random, 255).Mod(s_p);
            // By Euler's criterion, w to the power (p-1)/2 is 1 for a nonzero square and p-1 for a
            // value that is none. Zero gives 0 and is therefore handled apart, as a square with
            // the root 0.
            bool isSquare = w.SignValue == 0 || w.ModPow(half, s_p).Equals(BigInteger.One);

            bool found = FieldOf(w).TrySqrt(out FieldElement root);

            Assert.Equal(isSquare, found);
            if (found)
            {
                // A nonzero square has two roots, r and p - r. Squaring the one found accepts
                // either and leaves its sign open.
                Assert.Equal(w, Big(root).ModPow(BigInteger.Two, s_p));
            }
        }
    }

    /// <summary>
    /// Both arguments must lie in 0 to p-1, as the first Select check compares with a as it stands.
    /// </summary>
    private static void AssertArithmetic(BigInteger a, BigInteger b)
    {
        FieldElement x = FieldOf(a);
        FieldElement y = FieldOf(b);
        Assert.Equal(a.Add(b).Mod(s_p), Big(x + y));
        Assert.Equal(a.Subtract(b).Mod(s_p), Big(x - y));
        Assert.Equal(a.Negate().Mod(s_p), Big(-x));
        Assert.Equal(a.Multiply(b).Mod(s_p), Big(x * y));
        Assert.Equal(a.Multiply(a).Mod(s_p), Big(x.Square()));
        Assert.Equal(a.Multiply(BigInteger.ValueOf(121665)).Mod(s_p), Big(x * 121665u));
        // Zero has no inverse and ModInverse cannot be asked for one, so Invert is expected to
        // return zero for it.
        Assert.Equal(a.Mod(s_p).SignValue == 0 ? BigInteger.Zero : a.ModInverse(s_p), Big(x.Invert()));
        Assert.Equal(a.Mod(s_p).Equals(b.Mod(s_p)), x.Equals(y));
        Assert.Equal(a.Mod(s_p).TestBit(0), x.IsOdd);
        // The third argument is a mask, not a flag: 0 picks the first element and all ones the
        // second.
        Assert.Equal(a, Big(FieldElement.Select(x, y, 0)));
        Assert.Equal(b.Mod(s_p), Big(FieldElement.Select(x, y, ulong.MaxValue)));
    }
}
