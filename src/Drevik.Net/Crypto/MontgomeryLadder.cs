using Org.BouncyCastle.Math;
using Org.BouncyCastle.Math.EC;
using Org.BouncyCastle.Math.EC.Rfc7748;
using Org.BouncyCastle.Security;

namespace Drevik.Net.Crypto;

/// <summary>
/// The agreement's multiplication done on the curve's Montgomery form by the library's X25519 ladder, which
/// is an order of magnitude faster than the general arithmetic and allocates nothing. It takes only clamped
/// scalars (multiples of 8 from 2^254 to 2^255), so it serves the private keys that have such a
/// representative; the keys made here all do. Its base multiplication makes the handshake's agreement-only
/// pairs.
/// </summary>
/// <remarks>
/// A clamped k with k = d (mod n) gives k·Q = d·Q' for any point Q = Q' + T with T of small order, exactly
/// what the general path computes by clearing the cofactor.
/// </remarks>
internal static class MontgomeryLadder
{
    private const int ScalarSize = 32;

    private static readonly BigInteger s_lowest = BigInteger.One.ShiftLeft(254);
    private static readonly BigInteger s_beyond = BigInteger.One.ShiftLeft(255);
    private static readonly BigInteger s_eight = BigInteger.ValueOf(8);
    private static readonly BigInteger s_orderInverseModEight = Wei25519.N.ModInverse(s_eight);

    /// <summary>A fresh private key: a random clamped scalar, reduced below the order.</summary>
    public static BigInteger NewPrivateKey(SecureRandom random) => NewScalar(random, baseMultipleU: []);

    /// <summary>
    /// A fresh pair for agreements only: a random clamped scalar reduced below the order, and the point whose
    /// x is that of k·G, from the ladder's own base multiplication. Its y is one of the two square roots, so the
    /// point is k·G or -k·G: the same to an agreement, which takes x alone, yet no key to check signatures with.
    /// </summary>
    public static (BigInteger D, ECPoint PublicKey) NewAgreementPair(SecureRandom random)
    {
        Span<byte> u = stackalloc byte[ScalarSize];
        BigInteger d = NewScalar(random, u);

        // The square root works on the public x only.
        ECCurve curve = Wei25519.Curve;
        ECFieldElement x = curve.FromBigInteger(Wei25519.XFromMontgomeryU(LittleEndian(u)));
        ECFieldElement y = x.Square().Add(curve.A).Multiply(x).Add(curve.B).Sqrt()
            ?? throw new InvalidOperationException("The base multiplication left the curve");
        return (d, curve.CreatePoint(x.ToBigInteger(), y.ToBigInteger()));
    }

    /// <summary>
    /// The clamped scalar congruent to <paramref name="d"/>, little-endian, or null when it has none. The
    /// candidates d + j·n, j from 0 to 7, hold exactly one multiple of 8.
    /// </summary>
    public static byte[]? ClampedScalar(BigInteger d)
    {
        int j = d.Negate().Multiply(s_orderInverseModEight).Mod(s_eight).IntValue;
        BigInteger k = d.Add(Wei25519.N.Multiply(BigInteger.ValueOf(j)));
        if (k.CompareTo(s_lowest) < 0 || k.CompareTo(s_beyond) >= 0)
        {
            return null;
        }

        byte[] scalar = k.ToByteArrayUnsigned();
        Array.Reverse(scalar);
        return scalar;
    }

    /// <summary>The x-coordinate of k·Q for a point Q of the curve given by its x, or null when k·Q is the point at infinity.</summary>
    public static BigInteger? SharedX(byte[] clampedScalar, BigInteger x)
    {
        Span<byte> u = stackalloc byte[ScalarSize];
        Span<byte> shared = stackalloc byte[ScalarSize];
        WriteLittleEndian(Wei25519.UFromX(x), u);
        if (!X25519.CalculateAgreement(clampedScalar, u, shared))
        {
            return null;
        }

        return Wei25519.XFromMontgomeryU(LittleEndian(shared));
    }

    /// <summary>A random clamped scalar k reduced below the order; with room in <paramref name="baseMultipleU"/>, also the u of k·G.</summary>
    private static BigInteger NewScalar(SecureRandom random, Span<byte> baseMultipleU)
    {
        Span<byte> clamped = stackalloc byte[ScalarSize];
        X25519.GeneratePrivateKey(random, clamped);
        if (!baseMultipleU.IsEmpty)
        {
            X25519.ScalarMultBase(clamped, baseMultipleU);
        }

        BigInteger d = LittleEndian(clamped).Mod(Wei25519.N);
        clamped.Clear();
        return d;
    }

    private static BigInteger LittleEndian(ReadOnlySpan<byte> bytes)
    {
        Span<byte> bigEndian = stackalloc byte[bytes.Length];
        bytes.CopyTo(bigEndian);
        bigEndian.Reverse();
        return new BigInteger(1, bigEndian);
    }

    private static void WriteLittleEndian(BigInteger value, Span<byte> destination)
    {
        destination.Clear();
        byte[] bigEndian = value.ToByteArrayUnsigned();
        for (int i = 0; i < bigEndian.Length; i++)
        {
            destination[i] = bigEndian[bigEndian.Length - 1 - i];
        }
    }
}
