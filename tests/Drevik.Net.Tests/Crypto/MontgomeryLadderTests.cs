using Drevik.Net.Crypto;
using Drevik.Testing;
using Org.BouncyCastle.Math;
using static Drevik.Net.Tests.Crypto.CryptoValues;

namespace Drevik.Net.Tests.Crypto;

/// <summary>The ladder against X25519's published vectors, and the agreement's keys built on it.</summary>
public class MontgomeryLadderTests
{
    /// <summary>
    /// RFC 7748 section 5.2: the scalar clamped, the u-coordinate read with its top bit dropped and taken modulo
    /// p, all little-endian, as X25519 defines them.
    /// </summary>
    [Theory]
    [InlineData(
        "a546e36bf0527c9d3b16154b82465edd62144c0ac1fc5a18506a2244ba449ac4",
        "e6db6867583030db3594c1a424b15f7c726624ec26b3353b10a903a6d0ab1c4c",
        "c3da55379de9c6908e94ea4df28d084f32eccf03491c71f754b4075577a28552")]
    [InlineData(
        "4b66e9d4d1b4673c5ad22691957d6af5c11b6421e0ea01d42ca4169e7918ba0d",
        "e5210f12786811d3f4b7959d0538ae2c31dbe7106fc03c3efc4cd549c715a493",
        "95cbde9476e8907d7aade45cb4b873f88b595a68799fa152e6f8f7647aac7957")]
    public void MultiplyU_MatchesX25519Vectors(string scalar, string u, string expected)
    {
        Assert.Equal(expected, X25519(Convert.FromHexString(scalar), Convert.FromHexString(u)));
    }

    /// <summary>RFC 7748 section 5.2: k and u start at 9, each round's output is the next k and its k the next u.</summary>
    [Theory]
    [InlineData(1, "422c8e7a6227d7bca1350b3e2bb7279f7897b87bb6854b783c60e80311ae3079")]
    [InlineData(1000, "684cf59ba83309552800ef566f2f4d3c1c3887c49360e3875f2eb94d99532c51")]
    public void MultiplyU_IteratedFromNine_MatchesX25519Vectors(int iterations, string expected)
    {
        byte[] k = new byte[32];
        k[0] = 9;
        byte[] u = (byte[])k.Clone();
        for (int i = 0; i < iterations; i++)
        {
            byte[] output = Convert.FromHexString(X25519(k, u));
            u = k;
            k = output;
        }

        Assert.Equal(expected, Convert.ToHexStringLower(k));
    }

    /// <summary>The handshake's ephemeral keys: the public half is d·G, and every such pair agrees with a full pair and another of its kind.</summary>
    [Fact]
    public void AgreementPairs_AreTheirScalarTimesTheBase_AndAgree()
    {
        var keys = new ECDHE_ECDSA();
        var full = new ECDHE_ECDSA();
        full.GenerateKeys();
        for (int i = 0; i < 32; i++)
        {
            (byte[] publicKey, byte[] privateKey) = keys.CreateAgreementKeys();
            (byte[] otherPublic, byte[] otherPrivate) = keys.CreateAgreementKeys();

            Assert.Equal(LibraryCurve.PublicKey(Big(privateKey)), publicKey);
            Assert.Equal(keys.Agreement(privateKey, full.GetPublicKey()), full.Agreement(publicKey));
            Assert.Equal(keys.Agreement(privateKey, otherPublic), keys.Agreement(otherPrivate, publicKey));
        }
    }

    /// <summary>Whatever the key, a peer of small order leaves the point at infinity, which no agreement takes.</summary>
    [Theory]
    [InlineData(2, "random")]
    [InlineData(4, "random")]
    [InlineData(8, "random")]
    [InlineData(2, "01")]
    [InlineData(8, "01")]
    [InlineData(8, "1000000000000000000000000000000014DEF9DEA2F79CD65812631A5CF5D3EC")]
    public void PointOfSmallOrder_IsRefused(int order, string privateKey)
    {
        byte[] encoded = LibraryCurve.SmallOrderPoint(order).GetEncoded(compressed: false);
        var keys = new ECDHE_ECDSA();
        if (privateKey == "random")
        {
            keys.GenerateKeys();
        }
        else
        {
            keys.SetKeys(null, Convert.FromHexString(privateKey));
        }

        Assert.Throws<ArgumentException>(() => keys.Agreement(encoded));
    }

    /// <summary>1·Q and (n-1)·Q = -Q share Q's x: the smallest and the largest key against an honest peer.</summary>
    [Theory]
    [InlineData("01")]
    [InlineData("1000000000000000000000000000000014DEF9DEA2F79CD65812631A5CF5D3EC")]
    public void SharedSecret_WithKeyOneOrOrderLessOne_IsThePeersOwnX(string privateKey)
    {
        var peer = new ECDHE_ECDSA();
        peer.GenerateKeys();
        byte[] peerKey = peer.GetPublicKey();
        var shared = new byte[32];

        ECDHE_ECDSA.SharedSecret(ECDHE_ECDSA.DecodePrivateKey(Convert.FromHexString(privateKey)), peerKey, shared);

        Assert.Equal(peerKey[1..33], shared);
    }

    private static string X25519(byte[] scalar, byte[] u)
    {
        byte[] k = (byte[])scalar.Clone();
        k[0] &= 248;
        k[31] &= 127;
        k[31] |= 64;
        FieldElement result = MontgomeryLadder.MultiplyU(Scalar.FromBigEndian([.. k.Reverse()]), FieldElement.FromBigEndian([.. u.Reverse()]));
        var bytes = new byte[32];
        result.WriteBigEndian(bytes);
        return Convert.ToHexStringLower([.. bytes.Reverse()]);
    }
}
