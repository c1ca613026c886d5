namespace Drevik.Net.Crypto;

/// <summary>
/// Curve25519 in short Weierstrass form: y^2 = x^3 + a x + b over p = 2^255 - 19. The Montgomery form
/// v^2 = u^3 + 486662 u^2 + u is the same curve with x = u + 486662/3 and y = v.
/// </summary>
internal static class Wei25519
{
    /// <summary>The Montgomery coefficient A.</summary>
    public const uint MontgomeryA = 486662;

    /// <summary>(A - 2) / 4, the constant of the Montgomery ladder's doubling.</summary>
    public const uint LadderConstant = 121665;

    /// <summary>The Montgomery u of the base point.</summary>
    public const uint BaseU = 9;

    public static readonly FieldElement A = FieldElement.FromHex("2AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA984914A144");

    public static readonly FieldElement B = FieldElement.FromHex("7B425ED097B425ED097B425ED097B425ED097B425ED097B4260B5E9C7710C864");

    /// <summary>3b, as the complete addition formulas take it.</summary>
    public static readonly FieldElement ThreeB = B * 3;

    /// <summary>9 + 486662/3 mod p: the image of the Montgomery base point u = 9.</summary>
    public static readonly FieldElement GX = FieldElement.FromHex("2AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAD245A");

    public static readonly FieldElement GY = FieldElement.FromHex("20AE19A1B8A086B4E01EDD2C7748D14C923D4D7E6D7C61B229E9C5A27ECED3D9");

    /// <summary>486662/3 mod p: what x is more than u.</summary>
    public static readonly FieldElement Shift = FieldElement.FromHex("2AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAD2451");

    /// <summary>The x-coordinate of the point whose Montgomery u-coordinate is <paramref name="u"/>.</summary>
    public static FieldElement XFromMontgomeryU(in FieldElement u) => u + Shift;

    /// <summary>The Montgomery u-coordinate of the point whose x-coordinate is <paramref name="x"/>.</summary>
    public static FieldElement UFromX(in FieldElement x) => x - Shift;

    /// <summary>True when (x, y) satisfies the curve equation.</summary>
    public static bool IsOnCurve(in FieldElement x, in FieldElement y) => y.Square().Equals((x.Square() + A) * x + B);
}
