namespace Drevik.Net.Crypto;

/// <summary>
/// Multiplication by a secret scalar on the curve's Montgomery form: the x-only ladder, one conditional swap and
/// one step per bit for all 256 bits, no branch and no table index that depends on the scalar. The agreement
/// and the signing nonce need the x of the product alone; a key pair's public half gets its y back from the
/// two points the ladder ends with.
/// </summary>
internal static class MontgomeryLadder
{
    private const int Bits = 256;

    /// <summary>The u of k·P for the point P whose u is <paramref name="u"/>, and 0 when k·P is the point at infinity.</summary>
    public static FieldElement MultiplyU(in Scalar k, in FieldElement u)
    {
        Ladder(k, u, out FieldElement x, out FieldElement z, out _, out _);
        return x * z.Invert();
    }

    /// <summary>The affine Weierstrass point k·G for k from 1 to n - 1.</summary>
    /// <remarks>
    /// y from the ladder's k·G and (k+1)·G (Okeya and Sakurai's recovery). For k = n - 1 the second is the point
    /// at infinity and the recovery fails; then k·G = -G, taken in its place by a mask.
    /// </remarks>
    public static (FieldElement X, FieldElement Y) MultiplyBase(in Scalar k)
    {
        FieldElement baseU = FieldElement.FromSmall(Wei25519.BaseU);
        Ladder(k, baseU, out FieldElement x1, out FieldElement z1, out FieldElement x2, out FieldElement z2);

        FieldElement v1 = baseU * z1;
        FieldElement v2 = x1 + v1;
        FieldElement v3 = (x1 - v1).Square() * x2;
        v1 = z1 * (2 * Wei25519.MontgomeryA);
        v2 += v1;
        FieldElement v4 = baseU * x1 + z1;
        v2 = (v2 * v4 - v1 * z1) * z2 - v3;
        v1 = Wei25519.GY * 2 * z1 * z2;
        FieldElement inverse = (v1 * z1).Invert();
        FieldElement u = v1 * x1 * inverse;
        FieldElement y = v2 * inverse;

        ulong last = z2.ZeroMask();
        u = FieldElement.Select(u, baseU, last);
        y = FieldElement.Select(y, -Wei25519.GY, last);
        return (Wei25519.XFromMontgomeryU(u), y);
    }

    /// <summary>(x1 : z1) = k·P and (x2 : z2) = (k+1)·P, projective.</summary>
    private static void Ladder(
        in Scalar k, in FieldElement u, out FieldElement x1, out FieldElement z1, out FieldElement x2, out FieldElement z2)
    {
        x1 = FieldElement.One;
        z1 = FieldElement.Zero;
        x2 = u;
        z2 = FieldElement.One;
        ulong swap = 0;
        for (int bit = Bits - 1; bit >= 0; bit--)
        {
            ulong kt = k.Bit(bit);
            swap ^= kt;
            FieldElement.ConditionalSwap(ref x1, ref x2, 0 - swap);
            FieldElement.ConditionalSwap(ref z1, ref z2, 0 - swap);
            swap = kt;

            FieldElement a = x1 + z1;
            FieldElement aa = a.Square();
            FieldElement b = x1 - z1;
            FieldElement bb = b.Square();
            FieldElement e = aa - bb;
            FieldElement da = (x2 - z2) * a;
            FieldElement cb = (x2 + z2) * b;
            x2 = (da + cb).Square();
            z2 = u * (da - cb).Square();
            x1 = aa * bb;
            z1 = e * (aa + e * Wei25519.LadderConstant);
        }

        FieldElement.ConditionalSwap(ref x1, ref x2, 0 - swap);
        FieldElement.ConditionalSwap(ref z1, ref z2, 0 - swap);
    }
}
