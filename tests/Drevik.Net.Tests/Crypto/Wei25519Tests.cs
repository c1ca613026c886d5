/*
 * Checks the short Weierstrass form of Curve25519 and the key agreement on it against LibraryCurve
 * and RFC 7748 vectors. X25519 works with little-endian u-coordinates, so the helpers reverse the
 * bytes, clamp private keys and map u to x before comparing. The later tests use points of small
 * order, alone or added to a valid key by Tainted, to pin down which keys are refused and which
 * parts of a key have no effect.
 */
using Drevik.Net.Crypto;
using Drevik.Testing;
using Org.BouncyCastle.Math;
using static Drevik.Net.Tests.Crypto.CryptoValues;

namespace Drevik.Net.Tests.Crypto;

/// <summary>The curve against X25519's published vectors, mapped through x = u + 486662/3 mod p.</summary>
public class Wei25519Tests
{
    /// <summary>The constants as written against those the library's reference derives from p and 486662.</summary>
    [Fact]
    public void Constants_AreThoseDerivedFromTheMontgomeryForm()
    {
        Assert.Equal(LibraryCurve.Curve.A.ToBigInteger(), Big(Wei25519.A));
        Assert.Equal(LibraryCurve.Curve.B.ToBigInteger(), Big(Wei25519.B));
        // Mapping u = 0 leaves just the added constant, 486662/3 mod p.
        Assert.Equal(LibraryCurve.XFromMontgomeryU(BigInteger.Zero), Big(Wei25519.Shift));
        Assert.Equal(LibraryCurve.Domain.G.AffineXCoord.ToBigInteger(), Big(Wei25519.GX));
        Assert.Equal(LibraryCurve.Domain.G.AffineYCoord.ToBigInteger(), Big(Wei25519.GY));
        Assert.Equal(LibraryCurve.N, Big(Scalar.Order));
        // X25519's base point has u = 9, so it has to map to this curve's base x.
        Assert.Equal(Big(Wei25519.GX), Big(Wei25519.XFromMontgomeryU(FieldElement.FromSmall(9))));
        Assert.True(Wei25519.IsOnCurve(Wei25519.GX, Wei25519.GY));
    }

    [Fact]
    public void BasePoint_HasTheOrder()
    {
        CurvePoint g = CurvePoint.FromAffine(Wei25519.GX, Wei25519.GY);

        Assert.True(PointEncoding.HasPrimeOrder(Wei25519.GX, Wei25519.GY));
        // (n-1)·G is -G, a finite point, so a multiplication that reached infinity one step early
        // would be caught.
        Assert.False(CurvePoint.Multiply(ScalarOf(LibraryCurve.N.Subtract(BigInteger.One)), g).IsInfinity);
    }

    [Fact]
    public void ShortenedBasePointX_IsNotOnTheCurve()
    {
        // The 59-digit value some parameter tables print: no point of the curve has it.
        FieldElement shortX = FieldElement.FromHex("00000002AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAD245A");
        Assert.False(Wei25519.IsOnCurve(shortX, Wei25519.GY));
    }

    [Theory]
    [InlineData( // RFC 7748 section 6.1, Alice
        "77076d0a7318a57d3c16c17251b26645df4c2f87ebc0992ab177fba51db92c2a",
        "8520f0098930a754748b7ddcb43ef75a0dbf3a0d26381af4eba4a98eaa9b4e6a")]
    [InlineData( // RFC 7748 section 6.1, Bob
        "5dab087e624a8a4b79e17f8b83800ee66f3bb1292618b6fd1c2f8b27ff88e0eb",
        "de9edb7d7b7dc1b4d35b61c2ece435373f8343c85b78674dadfc7e146f882b4f")]
    [InlineData( // RFC 7748 section 5.2, one iteration from k = u = 9
        "0900000000000000000000000000000000000000000000000000000000000000",
        "422c8e7a6227d7bca1350b3e2bb7279f7897b87bb6854b783c60e80311ae3079")]
    public void PublicKey_FromX25519PrivateKey_MapsToX25519PublicU(string privateKey, string publicU)
    {
        byte[] encoded = ECDHE_ECDSA.DerivePublicKey(Bytes(X25519Scalar(privateKey)));

        // Byte 0 is the encoding's format marker and the next 32 bytes are x. The y-coordinate is
        // left out, as X25519 publishes only u.
        Assert.Equal(LibraryCurve.XFromMontgomeryU(LittleEndian(publicU)), Big(encoded.AsSpan(1, 32)));
    }

    [Fact]
    public void SharedSecret_CrossChecksWithX25519()
    {
        byte[] alice = Bytes(X25519Scalar("77076d0a7318a57d3c16c17251b26645df4c2f87ebc0992ab177fba51db92c2a"));
        byte[] bob = Bytes(X25519Scalar("5dab087e624a8a4b79e17f8b83800ee66f3bb1292618b6fd1c2f8b27ff88e0eb"));
        // The published secret is a u-coordinate, so it is mapped to x before it is compared with
        // SharedSecret's output.
        BigInteger expected = LibraryCurve.XFromMontgomeryU(LittleEndian("4a5d9d5ba4ce2de1728e3bf480350f25e07e21c947d19e3376f09b3c1e161742"));
        var aliceShared = new byte[32];
        var bobShared = new byte[32];

        ECDHE_ECDSA.SharedSecret(ECDHE_ECDSA.DecodePrivateKey(alice), ECDHE_ECDSA.DerivePublicKey(bob), aliceShared);
        ECDHE_ECDSA.SharedSecret(ECDHE_ECDSA.DecodePrivateKey(bob), ECDHE_ECDSA.DerivePublicKey(alice), bobShared);

        Assert.Equal(expected, Big(aliceShared));
        Assert.Equal(expected, Big(bobShared));
        var keys = new ECDHE_ECDSA();
        // Agreement is compared only between the two sides, since the vector gives no expected
        // value for its output.
        Assert.Equal(keys.Agreement(alice, ECDHE_ECDSA.DerivePublicKey(bob)), keys.Agreement(bob, ECDHE_ECDSA.DerivePublicKey(alice)));
    }

    [Fact]
    public void Agreement_WithAPointOfOrderTwo_IsRefused()
    {
        var keys = new ECDHE_ECDSA();
        keys.GenerateKeys();

        Assert.Throws<ArgumentException>(() => keys.Agreement(LibraryCurve.SmallOrderPoint(2).GetEncoded(compressed: false)));
    }

    [Fact]
    public void Agreement_IgnoresASmallOrderPartOfThePeerKey()
    {
        var own = new ECDHE_ECDSA();
        own.GenerateKeys();
        var peer = new ECDHE_ECDSA();
        peer.GenerateKeys();
        byte[] peerKey = peer.GetPublicKey();

        // With T the added point of order two, the result must not depend on T. An even multiplier
        // gives that, because 2·T is infinity.
        Assert.Equal(own.Agreement(peerKey), own.Agreement(Tainted(peerKey)));
    }

    /// <summary>What an account key must pass before it is stored; logins then check it against the curve equation only.</summary>
    [Fact]
    public void FullCheck_RefusesAKeyWithASmallOrderPart()
    {
        var peer = new ECDHE_ECDSA();
        peer.GenerateKeys();

        // The sum of two curve points is on the curve too, so the curve equation alone would
        // accept this key; refusing it takes a check of its order.
        Assert.Throws<ArgumentException>(() => new ECDHE_ECDSA().SetKeys(Tainted(peer.GetPublicKey()), null));
    }

    /// <summary>
    /// Adds the point of order two to a key of order n, which gives a point of order 2n that is
    /// still on the curve.
    /// </summary>
    private static byte[] Tainted(byte[] publicKey) =>
        LibraryCurve.Curve.DecodePoint(publicKey).Add(LibraryCurve.SmallOrderPoint(2)).Normalize().GetEncoded(compressed: false);

    /// <summary>The X25519 scalar: clamped, little-endian, reduced into the range of a private key.</summary>
    private static BigInteger X25519Scalar(string hex)
    {
        byte[] bytes = Convert.FromHexString(hex);
        // Clamping clears the three low bits, making the scalar a multiple of eight, then clears
        // bit 255 and sets bit 254.
        bytes[0] &= 248;
        bytes[31] &= 127;
        bytes[31] |= 64;
        Array.Reverse(bytes);
        // The sign argument 1 has the bytes read as a positive number. Reducing modulo n changes
        // the scalar but not its product with a point of order n, such as the base point or a
        // derived public key.
        return new BigInteger(1, bytes).Mod(LibraryCurve.N);
    }

    private static BigInteger LittleEndian(string hex)
    {
        byte[] bytes = Convert.FromHexString(hex);
        Array.Reverse(bytes);
        return new BigInteger(1, bytes);
    }
}
