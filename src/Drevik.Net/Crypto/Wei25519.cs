using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Math;
using Org.BouncyCastle.Math.EC;

namespace Drevik.Net.Crypto;

/// <summary>
/// Curve25519 in short Weierstrass form: y^2 = x^3 + a x + b over p = 2^255 - 19. A Montgomery
/// u-coordinate maps to x = u + 486662/3 mod p.
/// </summary>
internal static class Wei25519
{
    public static readonly BigInteger P = BigInteger.One.ShiftLeft(255).Subtract(BigInteger.ValueOf(19));

    public static readonly BigInteger A = Hex("2AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA984914A144");

    public static readonly BigInteger B = Hex("7B425ED097B425ED097B425ED097B425ED097B425ED097B4260B5E9C7710C864");

    /// <summary>9 + 486662/3 mod p: the image of the Montgomery base point u = 9.</summary>
    public static readonly BigInteger GX = Hex("2AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAD245A");

    public static readonly BigInteger GY = Hex("20AE19A1B8A086B4E01EDD2C7748D14C923D4D7E6D7C61B229E9C5A27ECED3D9");

    public static readonly BigInteger N = Hex("1000000000000000000000000000000014DEF9DEA2F79CD65812631A5CF5D3ED");

    public static readonly BigInteger Cofactor = BigInteger.ValueOf(8);

    public static readonly ECCurve Curve = new FpCurve(P, A, B, N, Cofactor);

    public static readonly ECDomainParameters Domain = new(Curve, Curve.CreatePoint(GX, GY), N, Cofactor);

    /// <summary>The x-coordinate of the point whose Montgomery u-coordinate is <paramref name="u"/>.</summary>
    public static BigInteger XFromMontgomeryU(BigInteger u) =>
        u.Add(BigInteger.ValueOf(486662).Multiply(BigInteger.ValueOf(3).ModInverse(P))).Mod(P);

    private static BigInteger Hex(string digits) => new(digits, 16);
}
