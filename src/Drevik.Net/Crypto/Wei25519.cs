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

    /// <summary>
    /// The same curve and base point for keys that were checked in full before they were stored. Its curve
    /// is not told the order, so a point decoded on it is checked against the curve equation alone.
    /// </summary>
    public static readonly ECDomainParameters StoredKeyDomain = OrderUncheckedDomain();

    /// <summary>486662/3 mod p: what x is more than u.</summary>
    private static readonly BigInteger s_shift = BigInteger.ValueOf(486662).Multiply(BigInteger.ValueOf(3).ModInverse(P)).Mod(P);

    /// <summary>The x-coordinate of the point whose Montgomery u-coordinate is <paramref name="u"/>.</summary>
    public static BigInteger XFromMontgomeryU(BigInteger u) => u.Add(s_shift).Mod(P);

    /// <summary>The Montgomery u-coordinate of the point whose x-coordinate is <paramref name="x"/>.</summary>
    public static BigInteger UFromX(BigInteger x) => x.Subtract(s_shift).Mod(P);

    private static ECDomainParameters OrderUncheckedDomain()
    {
        var curve = new FpCurve(P, A, B, order: null, cofactor: null);
        return new ECDomainParameters(curve, curve.CreatePoint(GX, GY), N, Cofactor);
    }

    private static BigInteger Hex(string digits) => new(digits, 16);
}
