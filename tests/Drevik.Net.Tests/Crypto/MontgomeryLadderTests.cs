using Drevik.Net.Crypto;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Math;
using Org.BouncyCastle.Math.EC;

namespace Drevik.Net.Tests.Crypto;

/// <summary>The agreement's fast path against the general arithmetic it stands in for.</summary>
public class MontgomeryLadderTests
{
    private static readonly BigInteger s_n = Wei25519.N;

    [Fact]
    public void KeysMadeHere_AllHaveAClampedScalar_CongruentToThem()
    {
        var keys = new ECDHE_ECDSA();
        for (int i = 0; i < 50; i++)
        {
            var d = new BigInteger(1, keys.CreateKeys().PrivateKey);

            BigInteger k = Scalar(MontgomeryLadder.ClampedScalar(d));

            Assert.Equal(0, k.Mod(BigInteger.ValueOf(8)).IntValue);
            Assert.Equal(255, k.BitLength);
            Assert.Equal(d, k.Mod(s_n));
        }
    }

    /// <summary>About half of all scalars have no clamped representative; those take the general path.</summary>
    [Theory]
    [InlineData("1", false)]
    [InlineData("2", true)]
    [InlineData("3", false)]
    [InlineData("5", true)]
    [InlineData("n-1", true)]
    [InlineData("n-5", false)]
    public void ClampedScalar_ExistsForSomeKeysOnly(string scalar, bool exists)
    {
        BigInteger d = scalar.StartsWith("n-") ? s_n.Subtract(new BigInteger(scalar[2..])) : new BigInteger(scalar);

        byte[]? clamped = MontgomeryLadder.ClampedScalar(d);

        Assert.Equal(exists, clamped is not null);
        if (clamped is not null)
        {
            Assert.Equal(d, Scalar(clamped).Mod(s_n));
        }
    }

    public static TheoryData<string> Peers => ["honest", "with a part of order 2", "with a part of order 8"];

    /// <summary>
    /// Keys made here (all on the ladder) and uniform scalars (about half of them on the general path) against
    /// the library's general arithmetic, which the handshakes spoke before the ladder: the same secret, so
    /// the same session key on the wire.
    /// </summary>
    [Theory]
    [MemberData(nameof(Peers))]
    public void SharedSecret_OfManyScalars_MatchesTheGeneralArithmetic(string peer)
    {
        var own = new ECDHE_ECDSA();
        ECPoint point = Peer(peer);
        byte[] encoded = point.GetEncoded(compressed: false);
        var uniform = new Random(peer.Length);
        int onTheLadder = 0;
        const int Scalars = 96;
        for (int i = 0; i < Scalars; i++)
        {
            BigInteger d = i % 2 == 0 ? new BigInteger(1, own.CreateKeys().PrivateKey) : UniformScalar(uniform);
            onTheLadder += MontgomeryLadder.ClampedScalar(d) is null ? 0 : 1;

            BigInteger shared = own.SharedSecret(new ECPrivateKeyParameters(d, Wei25519.Domain), encoded);

            Assert.Equal(own.GeneralSharedX(d, point), shared);
        }

        Assert.InRange(onTheLadder, Scalars / 2 + 1, Scalars - 1);
    }

    /// <summary>
    /// The handshake's ephemeral keys: a point of the curve and of the order whose x is that of d·G, its y
    /// either root; every such pair agrees with a full pair and with another of its kind.
    /// </summary>
    [Fact]
    public void AgreementPairs_AreAPointWithTheXOfTheirScalarTimesTheBase_AndAgree()
    {
        var keys = new ECDHE_ECDSA();
        var full = new ECDHE_ECDSA();
        full.GenerateKeys();
        var signs = new HashSet<bool>();
        for (int i = 0; i < 32; i++)
        {
            (byte[] publicKey, byte[] privateKey) = keys.CreateAgreementKeys();
            (byte[] otherPublic, byte[] otherPrivate) = keys.CreateAgreementKeys();

            ECPoint point = keys.DecodePublicKey(publicKey).Q;
            ECPoint expected = Wei25519.Domain.G.Multiply(new BigInteger(1, privateKey)).Normalize();

            Assert.Equal(expected.AffineXCoord, point.AffineXCoord);
            Assert.True(point.Equals(expected) || point.Equals(expected.Negate()));
            signs.Add(point.Equals(expected));
            Assert.Equal(keys.Agreement(privateKey, full.GetPublicKey()), full.Agreement(publicKey));
            Assert.Equal(keys.Agreement(privateKey, otherPublic), keys.Agreement(otherPrivate, publicKey));
        }

        Assert.Equal(2, signs.Count);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(8)]
    public void PointOfSmallOrder_IsRefusedOnBothPaths(int order)
    {
        ECPoint small = SmallOrderPoint(order);
        byte[] encoded = small.GetEncoded(compressed: false);
        var keys = new ECDHE_ECDSA();
        keys.GenerateKeys();
        var general = new ECDHE_ECDSA();
        general.SetKeys(null, [1]);

        Assert.Null(MontgomeryLadder.ClampedScalar(BigInteger.One));
        Assert.Throws<ArgumentException>(() => keys.Agreement(encoded));
        Assert.Throws<ArgumentException>(() => general.Agreement(encoded));
    }

    /// <summary>1·Q' is Q': the general path with the smallest key, independent of the ladder.</summary>
    [Fact]
    public void GeneralPath_WithKeyOne_GivesThePeersOwnX()
    {
        ECPoint peer = Peer("honest");
        var keys = new ECDHE_ECDSA();

        Assert.Equal(peer.AffineXCoord.ToBigInteger(), keys.GeneralSharedX(BigInteger.One, peer));
    }

    private static ECPoint Peer(string kind)
    {
        var keys = new ECDHE_ECDSA();
        keys.GenerateKeys();
        ECPoint honest = Wei25519.Curve.DecodePoint(keys.GetPublicKey());
        return kind switch
        {
            "honest" => honest,
            "with a part of order 2" => honest.Add(SmallOrderPoint(2)).Normalize(),
            _ => honest.Add(SmallOrderPoint(8)).Normalize(),
        };
    }

    /// <summary>A point of exactly that order: n·P for points P of the curve taken in turn, times what is left.</summary>
    private static ECPoint SmallOrderPoint(int order)
    {
        ECCurve curve = Wei25519.Curve;
        for (int x = 1; ; x++)
        {
            ECFieldElement fx = curve.FromBigInteger(BigInteger.ValueOf(x));
            if (fx.Square().Add(curve.A).Multiply(fx).Add(curve.B).Sqrt() is not { } fy)
            {
                continue;
            }

            ECPoint eighth = curve.CreatePoint(fx.ToBigInteger(), fy.ToBigInteger()).Multiply(s_n).Normalize();
            if (!eighth.Multiply(BigInteger.ValueOf(4)).IsInfinity)
            {
                ECPoint point = eighth.Multiply(BigInteger.ValueOf(8 / order)).Normalize();
                Assert.True(point.Multiply(BigInteger.ValueOf(order)).IsInfinity);
                Assert.False(point.Multiply(BigInteger.ValueOf(order / 2)).IsInfinity);
                return point;
            }
        }
    }

    /// <summary>A scalar from 1 to n - 1, from a seeded source so a failure repeats.</summary>
    private static BigInteger UniformScalar(Random random)
    {
        var bytes = new byte[40];
        random.NextBytes(bytes);
        return new BigInteger(1, bytes).Mod(s_n.Subtract(BigInteger.One)).Add(BigInteger.One);
    }

    private static BigInteger Scalar(byte[]? littleEndian)
    {
        Assert.NotNull(littleEndian);
        byte[] bigEndian = [.. littleEndian.Reverse()];
        return new BigInteger(1, bigEndian);
    }
}
