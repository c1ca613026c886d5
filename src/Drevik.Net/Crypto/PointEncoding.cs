namespace Drevik.Net.Crypto;

/// <summary>
/// Public keys as SEC 1 points: read in the uncompressed (04), compressed (02, 03) and hybrid (06, 07) forms,
/// always written uncompressed. Every coordinate must be below p; the point at infinity is no key.
/// </summary>
internal static class PointEncoding
{
    public const int UncompressedSize = 1 + 2 * FieldElement.Size;
    public const int CompressedSize = 1 + FieldElement.Size;

    /// <summary>The affine point of a public key, or false.</summary>
    /// <param name="encoded">The key as it came.</param>
    /// <param name="checkOrder">
    /// Whether the point must also lie in the group of prime order: a multiplication by the order, for keys that
    /// are kept. Without it only the curve equation is checked.
    /// </param>
    /// <param name="x">The point's x when the key is valid.</param>
    /// <param name="y">The point's y when the key is valid.</param>
    public static bool TryDecode(ReadOnlySpan<byte> encoded, bool checkOrder, out FieldElement x, out FieldElement y)
    {
        x = y = default;
        if (encoded.IsEmpty)
        {
            return false;
        }

        byte form = encoded[0];
        bool valid = form switch
        {
            0x02 or 0x03 => TryDecompress(encoded, out x, out y),
            0x04 or 0x06 or 0x07 => TryReadBoth(encoded, out x, out y),
            _ => false,
        };
        return valid && (!checkOrder || HasPrimeOrder(x, y));
    }

    public static void WriteUncompressed(in FieldElement x, in FieldElement y, Span<byte> destination)
    {
        destination[0] = 0x04;
        x.WriteBigEndian(destination.Slice(1, FieldElement.Size));
        y.WriteBigEndian(destination.Slice(1 + FieldElement.Size, FieldElement.Size));
    }

    public static byte[] Uncompressed(in FieldElement x, in FieldElement y)
    {
        var encoded = new byte[UncompressedSize];
        WriteUncompressed(x, y, encoded);
        return encoded;
    }

    /// <summary>True when n·P is the point at infinity; the point itself is not (it is affine).</summary>
    public static bool HasPrimeOrder(in FieldElement x, in FieldElement y) =>
        CurvePoint.Multiply(Scalar.Order, CurvePoint.FromAffine(x, y)).IsInfinity;

    /// <summary>Both coordinates given; the hybrid forms also name y's lowest bit, which must agree.</summary>
    private static bool TryReadBoth(ReadOnlySpan<byte> encoded, out FieldElement x, out FieldElement y)
    {
        x = y = default;
        if (encoded.Length != UncompressedSize || !TryReadCoordinate(encoded.Slice(1, FieldElement.Size), out x)
            || !TryReadCoordinate(encoded.Slice(1 + FieldElement.Size), out y))
        {
            return false;
        }

        bool hybridParityAgrees = encoded[0] == 0x04 || y.IsOdd == (encoded[0] == 0x07);
        return hybridParityAgrees && Wei25519.IsOnCurve(x, y);
    }

    /// <summary>x and y's lowest bit: y is the square root of x^3 + ax + b with that bit.</summary>
    private static bool TryDecompress(ReadOnlySpan<byte> encoded, out FieldElement x, out FieldElement y)
    {
        y = default;
        if (encoded.Length != CompressedSize || !TryReadCoordinate(encoded[1..], out x)
            || !((x.Square() + Wei25519.A) * x + Wei25519.B).TrySqrt(out FieldElement root))
        {
            x = default;
            return false;
        }

        y = root.IsOdd == (encoded[0] == 0x03) ? root : -root;
        return true;
    }

    private static bool TryReadCoordinate(ReadOnlySpan<byte> bigEndian, out FieldElement value)
    {
        bool canonical = FieldElement.IsCanonical(bigEndian);
        value = canonical ? FieldElement.FromBigEndian(bigEndian) : default;
        return canonical;
    }
}
