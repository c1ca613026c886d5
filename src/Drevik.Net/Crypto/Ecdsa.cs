namespace Drevik.Net.Crypto;

/// <summary>
/// ECDSA over the curve with a 32-byte digest: signatures are r then s, 32 big-endian bytes each. The digest
/// becomes a number by its leftmost 253 bits, the bit length of the order n, as the standard says.
/// </summary>
internal static class Ecdsa
{
    public const int SignatureSize = 2 * Scalar.Size;

    /// <summary>Signs with the nonce <paramref name="k"/>, from 1 to n - 1; false when r or s came out 0, for another nonce.</summary>
    /// <remarks>The secrets go only through the ladder and the arithmetic modulo n, both fixed in their steps.</remarks>
    public static bool TrySign(ReadOnlySpan<byte> digest, in Scalar privateKey, in Scalar k, Span<byte> signature)
    {
        Span<byte> x = stackalloc byte[FieldElement.Size];
        Wei25519.XFromMontgomeryU(MontgomeryLadder.MultiplyU(k, FieldElement.FromSmall(Wei25519.BaseU))).WriteBigEndian(x);
        Scalar r = Scalar.Reduce(Scalar.FromBigEndian(x));
        if (r.IsZero)
        {
            return false;
        }

        Scalar s = k.Invert() * (Scalar.Reduce(DigestNumber(digest)) + privateKey * r);
        if (s.IsZero)
        {
            return false;
        }

        r.WriteBigEndian(signature[..Scalar.Size]);
        s.WriteBigEndian(signature[Scalar.Size..]);
        s.Clear();
        return true;
    }

    /// <summary>True when the signature over the digest checks with the public key; variable time, all inputs being public.</summary>
    public static bool Verify(ReadOnlySpan<byte> digest, ReadOnlySpan<byte> signature, in CurvePoint publicKey)
    {
        if (signature.Length != SignatureSize)
        {
            return false;
        }

        Scalar r = Scalar.FromBigEndian(signature[..Scalar.Size]);
        Scalar s = Scalar.FromBigEndian(signature[Scalar.Size..]);
        if (!r.IsInRange || !s.IsInRange)
        {
            return false;
        }

        Scalar inverse = s.Invert();
        CurvePoint point = CurvePoint.BaseTimesPlusPointTimes(DigestNumber(digest) * inverse, r * inverse, publicKey);
        if (point.IsInfinity)
        {
            return false;
        }

        Span<byte> x = stackalloc byte[FieldElement.Size];
        point.ToAffine().X.WriteBigEndian(x);
        return Scalar.Reduce(Scalar.FromBigEndian(x)).CompareTo(r) == 0;
    }

    private static Scalar DigestNumber(ReadOnlySpan<byte> digest) => Scalar.FromBigEndian(digest).ShiftedRight(3);
}
