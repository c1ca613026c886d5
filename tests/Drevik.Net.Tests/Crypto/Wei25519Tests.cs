/*
 * Ties the short Weierstrass form of Curve25519 to known X25519 results. Private keys and u
 * coordinates from the published vectors are converted by ScalarOf and LittleEndian, run through
 * ECDHE_ECDSA, and compared by x coordinate after XFromMontgomeryU. The later tests use
 * OrderTwoPoint to build peer keys outside the prime-order subgroup and fix how key agreement and
 * SetKeys treat them.
 */
using Drevik.Net.Crypto;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Math;

namespace Drevik.Net.Tests.Crypto;

/// <summary>The curve against X25519's published vectors, mapped through x = u + 486662/3 mod p.</summary>
public class Wei25519Tests
{
    [Fact]
    public void BasePoint_IsTheImageOfMontgomeryNineAndLiesOnTheCurve()
    {
        Assert.Equal(Wei25519.XFromMontgomeryU(BigInteger.ValueOf(9)), Wei25519.GX);
        Assert.Equal(64, Wei25519.GX.ToString(16).Length);
        Assert.True(Wei25519.Domain.G.IsValid());
    }

    [Fact]
    public void BasePoint_TimesTheOrder_IsInfinity()
    {
        Assert.True(Wei25519.Domain.G.Multiply(Wei25519.N).IsInfinity);
        // N times G alone would also be infinity if G were infinity itself. That (N - 1) times G
        // is not rules this out.
        Assert.False(Wei25519.Domain.G.Multiply(Wei25519.N.Subtract(BigInteger.One)).IsInfinity);
    }

    [Fact]
    public void ShortenedBasePointX_IsNotOnTheCurve()
    {
        // The 59-digit value some parameter tables print: no point of the curve has it.
        var shortX = new BigInteger("2AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAD245A", 16);
        // CreatePoint accepts any coordinate pair without testing it, so the mismatch only shows
        // in IsValid.
        Assert.False(Wei25519.Curve.CreatePoint(shortX, Wei25519.GY).IsValid());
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
        var keys = new ECDHE_ECDSA();
        keys.SetKeys(null, ScalarOf(privateKey).ToByteArrayUnsigned());

        byte[] encoded = PublicKeyOf(keys);

        // The x coordinate is the 32 big-endian bytes after the one-byte format prefix. X25519
        // publishes only u, so there is no y to compare.
        Assert.Equal(Wei25519.XFromMontgomeryU(LittleEndian(publicU)), new BigInteger(1, encoded.AsSpan(1, 32)));
    }

    [Fact]
    public void SharedSecret_CrossChecksWithX25519()
    {
        var alice = new ECDHE_ECDSA();
        alice.SetKeys(null, ScalarOf("77076d0a7318a57d3c16c17251b26645df4c2f87ebc0992ab177fba51db92c2a").ToByteArrayUnsigned());
        var bob = new ECDHE_ECDSA();
        bob.SetKeys(null, ScalarOf("5dab087e624a8a4b79e17f8b83800ee66f3bb1292618b6fd1c2f8b27ff88e0eb").ToByteArrayUnsigned());
        BigInteger expected = Wei25519.XFromMontgomeryU(LittleEndian("4a5d9d5ba4ce2de1728e3bf480350f25e07e21c947d19e3376f09b3c1e161742"));

        // SharedSecret is given a decoded private key and returns the bare x coordinate, which can
        // be held against the vector; Agreement below is only compared between the two sides.
        ECPrivateKeyParameters alicePrivate = alice.DecodePrivateKey(alice.GetPrivateKey());
        ECPrivateKeyParameters bobPrivate = bob.DecodePrivateKey(bob.GetPrivateKey());

        Assert.Equal(expected, alice.SharedSecret(alicePrivate, PublicKeyOf(bob)));
        Assert.Equal(expected, bob.SharedSecret(bobPrivate, PublicKeyOf(alice)));
        Assert.Equal(alice.Agreement(PublicKeyOf(bob)), bob.Agreement(PublicKeyOf(alice)));
    }

    /// <summary>The X25519 scalar: clamped, little-endian, reduced into the range of a private key.</summary>
    private static BigInteger ScalarOf(string hex)
    {
        byte[] bytes = Convert.FromHexString(hex);
        // Clearing the low three bits makes the scalar a multiple of 8; the next two steps clear
        // bit 255 and set bit 254. Alice's first byte 0x77 becomes 0x70 and her last, 0x2A,
        // becomes 0x6A.
        bytes[0] &= 248;
        bytes[31] &= 127;
        bytes[31] |= 64;
        Array.Reverse(bytes);
        // A clamped scalar is at least 2^254 and so above N. Reducing it leaves the product
        // unchanged for points of order N, which the base point and the public keys derived from
        // it are.
        return new BigInteger(1, bytes).Mod(Wei25519.N);
    }

    private static BigInteger LittleEndian(string hex)
    {
        byte[] bytes = Convert.FromHexString(hex);
        Array.Reverse(bytes);
        // The sign argument 1 keeps a set top bit from being read as a negative number.
        return new BigInteger(1, bytes);
    }

    private static byte[] PublicKeyOf(ECDHE_ECDSA keys) => keys.DerivePublicKey(keys.GetPrivateKey());

    [Fact]
    public void Agreement_WithAPointOfOrderTwo_IsRefused()
    {
        var keys = new ECDHE_ECDSA();
        keys.GenerateKeys();

        // Twice this point is infinity, so it could only ever lead to a secret that is trivial to
        // guess.
        Assert.Throws<ArgumentException>(() => keys.Agreement(OrderTwoPoint().GetEncoded(compressed: false)));
    }

    [Fact]
    public void Agreement_IgnoresASmallOrderPartOfThePeerKey()
    {
        var own = new ECDHE_ECDSA();
        own.GenerateKeys();
        var peer = new ECDHE_ECDSA();
        peer.GenerateKeys();
        byte[] peerKey = peer.GetPublicKey();
        // Adding the order-two point T to the peer's P gives another point on the curve. A
        // multiplier k maps it to kP + kT, and kT disappears when k is even, as it is once the
        // cofactor 8 is included.
        byte[] tainted = Wei25519.Curve.DecodePoint(peerKey).Add(OrderTwoPoint()).Normalize().GetEncoded(compressed: false);

        Assert.Equal(own.Agreement(peerKey), own.Agreement(tainted));
    }

    /// <summary>What an account key must pass before it is stored; logins then check it against the curve equation only.</summary>
    [Fact]
    public void FullCheck_RefusesAKeyWithASmallOrderPart()
    {
        var peer = new ECDHE_ECDSA();
        peer.GenerateKeys();
        byte[] tainted = Wei25519.Curve.DecodePoint(peer.GetPublicKey()).Add(OrderTwoPoint()).Normalize().GetEncoded(compressed: false);

        // The tainted key satisfies the curve equation, but N times it is T instead of infinity
        // because N is odd. Only a check of the order can tell it apart.
        Assert.Throws<ArgumentException>(() => new ECDHE_ECDSA().SetKeys(tainted, null));
    }

    /// <summary>The image of the Montgomery point u = 0, v = 0.</summary>
    private static Org.BouncyCastle.Math.EC.ECPoint OrderTwoPoint()
    {
        // A point with y = 0 has a vertical tangent, so doubling it gives infinity; the assertion
        // below confirms this before a test relies on it.
        var point = Wei25519.Curve.CreatePoint(Wei25519.XFromMontgomeryU(BigInteger.Zero), BigInteger.Zero);
        Assert.True(point.Twice().IsInfinity);
        return point;
    }
}
