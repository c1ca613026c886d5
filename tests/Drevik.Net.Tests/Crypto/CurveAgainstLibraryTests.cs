/*
 * Runs the project's curve code and the BouncyCastle-based LibraryCurve on the same input and
 * demands the same answer, refusals included. Cases are named by strings such as "n-1" or "of
 * order 8", which Parse, Peer and Encoded turn into numbers and key bytes. Tests of keys, secrets
 * and signatures go through ECDHE_ECDSA and Ecdsa, while the decoding and point tests call
 * PointEncoding and CurvePoint directly. Point carries a library point over to the project's type,
 * and AssertSamePoint compares the two results. The tests share no mutable state, so they can run
 * in any order.
 */
using System.Security.Cryptography;
using Drevik.Net.Crypto;
using Drevik.Testing;
using Org.BouncyCastle.Math;
using Org.BouncyCastle.Math.EC;
using ECPoint = Org.BouncyCastle.Math.EC.ECPoint;
using static Drevik.Net.Tests.Crypto.CryptoValues;

namespace Drevik.Net.Tests.Crypto;

/// <summary>
/// The fixed-limb curve against the library's general arithmetic, which the handshakes and logins ran on before:
/// over thousands of seeded random scalars and messages, the same public keys, the same agreements, the same
/// signatures from the same nonce, each side's signatures checking on the other, the same keys refused.
/// </summary>
public class CurveAgainstLibraryTests
{
    private static readonly BigInteger s_n = LibraryCurve.N;

    /// <summary>
    /// These lie in the range of a private key, 1 to n-1, and must stay there, since
    /// SharedSecrets_OfRandomScalars_MatchTheLibrary also takes them as keys. As n is 2^252 plus a
    /// number below 2^128, 2^252 is still a valid key with its top bit alone set, while n-2^128
    /// falls just below 2^252.
    /// </summary>
    private static readonly string[] s_edgeScalars = ["1", "2", "3", "8", "n-1", "n-2", "n-8", "2^252", "2^252-1", "n-2^128"];

    public static TheoryData<string> EdgeScalars => [.. s_edgeScalars];

    [Theory]
    [MemberData(nameof(EdgeScalars))]
    public void PublicKey_OfEdgeScalars_MatchesTheLibrary(string scalar)
    {
        BigInteger d = Parse(scalar);

        Assert.Equal(LibraryCurve.PublicKey(d), ECDHE_ECDSA.DerivePublicKey(Bytes(d)));
    }

    [Fact]
    public void PublicKeys_OfRandomScalars_MatchTheLibrary()
    {
        // The fixed seed repeats the same thousand scalars, so a failure can be run again.
        var random = new Random(1);
        for (int i = 0; i < 1000; i++)
        {
            BigInteger d = LibraryCurve.UniformScalar(random);

            Assert.Equal(LibraryCurve.PublicKey(d), ECDHE_ECDSA.DerivePublicKey(Bytes(d)));
        }
    }

    /// <summary>
    /// Peer reads these names by prefix, by suffix and by the digit at a fixed index, so a new name
    /// has to keep the exact wording and a one-digit order.
    /// </summary>
    public static TheoryData<string> Peers =>
    [
        "honest", "with a part of order 2", "with a part of order 4", "with a part of order 8",
        "honest, compressed", "with a part of order 8, compressed", "of order 2", "of order 8",
    ];

    /// <summary>The same secret, so the same session key on the wire; the same peers refused.</summary>
    [Theory]
    [MemberData(nameof(Peers))]
    public void SharedSecrets_OfRandomScalars_MatchTheLibrary(string peer)
    {
        // The seed is the length of the name, so a kind meets the same peer key in each run.
        byte[] publicKey = Peer(peer, new Random(peer.Length));
        var random = new Random(peer.GetHashCode(StringComparison.Ordinal));
        for (int i = 0; i < 300; i++)
        {
            // The first ten rounds take the edge scalars, the other 290 random ones. Small scalars
            // matter for peers of small order: twice a point of order 2 is infinity, which has no
            // x, while three times it is the point itself.
            BigInteger d = i < s_edgeScalars.Length ? Parse(s_edgeScalars[i]) : LibraryCurve.UniformScalar(random);

            // A refusal shows as null, so a secret on one side and a refusal on the other fails
            // here just as two different secrets do.
            Assert.Equal(LibraryCurve.SharedX(d, publicKey), SharedX(d, publicKey));
        }
    }

    [Fact]
    public void Signatures_FromTheSameNonce_EqualTheLibrarys()
    {
        var random = new Random(7);
        // The two lists differ in length on purpose of coverage: rounds 0 to 2 pair an edge key
        // with the same edge nonce (1 with 1, n-1 with n-1, 2 with 2), rounds 3 to 5 pair a random
        // key with the nonces 1, n-1 and 3, and later rounds are random in both.
        string[] edgeKeys = ["1", "n-1", "2"];
        string[] edgeNonces = ["1", "n-1", "2", "1", "n-1", "3"];
        Span<byte> signature = stackalloc byte[64];
        for (int i = 0; i < 1000; i++)
        {
            BigInteger d = i < edgeKeys.Length ? Parse(edgeKeys[i]) : LibraryCurve.UniformScalar(random);
            BigInteger k = i < edgeNonces.Length ? Parse(edgeNonces[i]) : LibraryCurve.UniformScalar(random);
            byte[] digest = Digest(random);

            // With the nonce given, an ECDSA signature is fully determined by digest and key,
            // which is what allows a comparison byte for byte. TrySign also has to report success
            // for these inputs.
            Assert.True(Ecdsa.TrySign(digest, ScalarOf(d), ScalarOf(k), signature));

            Assert.Equal(LibraryCurve.Sign(digest, d, k), signature.ToArray());
        }
    }

    [Fact]
    public void Signatures_CheckBothWays()
    {
        var random = new Random(11);
        for (int i = 0; i < 500; i++)
        {
            var signer = new ECDHE_ECDSA();
            signer.GenerateKeys();
            byte[] publicKey = signer.GetPublicKey();
            BigInteger d = Big(signer.GetPrivateKey());
            // Digest supplies 32 random bytes that serve as the message here. The project's
            // methods take the message itself, while the library side is handed its SHA-256 hash,
            // so the hash must be taken once on either path.
            byte[] data = Digest(random);
            byte[] ours = signer.GenerateECDSASignature(data);
            byte[] theirs = LibraryCurve.Sign(SHA256.HashData(data), d);
            // The first 31 bytes are kept and the lowest bit of the last one is flipped, so the
            // refusals below hang on a single bit of the message.
            byte[] otherData = [.. data.Take(31), (byte)(data[31] ^ 1)];

            Assert.True(LibraryCurve.Verify(SHA256.HashData(data), ours, publicKey, checkOrder: true));
            Assert.True(signer.VerifyECDSASignatureWithStoredKey(data, theirs, publicKey));
            Assert.True(signer.VerifyECDSASignature(data, theirs, publicKey));
            Assert.False(signer.VerifyECDSASignatureWithStoredKey(otherData, theirs, publicKey));
            Assert.False(LibraryCurve.Verify(SHA256.HashData(otherData), ours, publicKey, checkOrder: true));
        }
    }

    /// <summary>Signatures bent at their edges: both sides accept and refuse the same ones.</summary>
    [Theory]
    [InlineData("as made")]
    [InlineData("s replaced by n - s")]
    [InlineData("r plus n")]
    [InlineData("s plus n")]
    [InlineData("r zero")]
    [InlineData("s zero")]
    [InlineData("r is n")]
    [InlineData("s is n")]
    [InlineData("r is n - 1")]
    [InlineData("r and s swapped")]
    public void BentSignatures_AreJudgedAsTheLibraryJudgesThem(string how)
    {
        var signer = new ECDHE_ECDSA();
        signer.GenerateKeys();
        byte[] data = [1, 2, 3];
        byte[] signature = signer.GenerateECDSASignature(data);
        // A signature is r in the first 32 bytes and s in the last 32, both big-endian, and the
        // bent one is put together again in that order.
        BigInteger r = Big(signature.AsSpan(0, 32));
        BigInteger s = Big(signature.AsSpan(32));
        (BigInteger bentR, BigInteger bentS) = how switch
        {
            "as made" => (r, s),
            "s replaced by n - s" => (r, s_n.Subtract(s)),
            "r plus n" => (r.Add(s_n), s),
            "s plus n" => (r, s.Add(s_n)),
            "r zero" => (BigInteger.Zero, s),
            "s zero" => (r, BigInteger.Zero),
            "r is n" => (s_n, s),
            "s is n" => (r, s_n),
            "r is n - 1" => (s_n.Subtract(BigInteger.One), s),
            _ => (s, r),
        };
        // Adding n still fits 32 bytes, because r + n is below 2n and so below 2^254. Such a value
        // equals r modulo n, so it is refused only if the range 1 to n-1 is checked before any
        // reduction.
        byte[] bent = [.. Bytes(bentR), .. Bytes(bentS)];
        bool expected = LibraryCurve.Verify(SHA256.HashData(data), bent, signer.GetPublicKey(), checkOrder: true);

        Assert.Equal(expected, signer.VerifyECDSASignature(data, bent, signer.GetPublicKey()));
        Assert.Equal(expected, signer.VerifyECDSASignatureWithStoredKey(data, bent, signer.GetPublicKey()));
        // Agreement alone would pass if both sides were wrong in the same way, so the answer
        // itself is pinned too. With n - s the verifier reaches the opposite point, whose x is the
        // same, so that signature holds as well as the one made.
        Assert.Equal(how is "as made" or "s replaced by n - s", expected);
    }

    /// <summary>
    /// A name needs its own arm in Encoded. One without an arm falls to the default there, which
    /// builds the case "compressed, one byte long".
    /// </summary>
    public static TheoryData<string> Encodings =>
    [
        "honest", "honest, compressed", "honest, hybrid", "honest, hybrid with the wrong bit", "honest, compressed with the other root",
        "with a part of order 2", "with a part of order 8", "with a part of order 8, compressed", "of order 2", "of order 2, compressed odd",
        "of order 4", "x beyond p", "y beyond p", "x is p, compressed", "off the curve", "x with no point, compressed",
        "infinity", "infinity, long", "empty", "unknown form", "one byte short", "one byte long", "compressed, one byte long",
    ];

    /// <summary>Every form a key can come in is taken or refused as the library takes or refuses it, with and without the order check.</summary>
    [Theory]
    [MemberData(nameof(Encodings))]
    public void Decoding_AgreesWithTheLibrary(string encoding)
    {
        byte[] encoded = Encoded(encoding);
        foreach (bool checkOrder in new[] { false, true })
        {
            // Null from the library means the key is refused. The order check is tried both ways
            // because a point with a part of small order lies on the curve and differs from an
            // honest one only in its order.
            ECPoint? expected = LibraryCurve.Decode(encoded, checkOrder);

            bool decoded = PointEncoding.TryDecode(encoded, checkOrder, out FieldElement x, out FieldElement y);

            Assert.Equal(expected is not null, decoded);
            if (expected is not null)
            {
                // The uncompressed form holds both coordinates, so this one comparison covers x
                // and y, including the root chosen for a compressed key.
                Assert.Equal(expected.GetEncoded(compressed: false), PointEncoding.Uncompressed(x, y));
            }
        }
    }

    /// <summary>The double multiplication of verification against the library's, over random scalars and points.</summary>
    [Fact]
    public void BaseTimesPlusPointTimes_MatchesTheLibrary()
    {
        var random = new Random(13);
        for (int i = 0; i < 300; i++)
        {
            // Round 0 leaves u2·Q alone and round 1 leaves u1·G alone. Odd rounds draw u1 from 256
            // bits, so it can be far above n and reaches the multiplication unreduced. The result
            // is still comparable, as G and Q both have order n.
            BigInteger u1 = i == 0 ? BigInteger.Zero : Random(random, i % 2 == 0 ? 253 : 256);
            BigInteger u2 = i == 1 ? BigInteger.Zero : Random(random, 253);
            // Point reads affine coordinates, which the library gives out for normalized points,
            // hence the call to Normalize.
            ECPoint q = LibraryCurve.Domain.G.Multiply(LibraryCurve.UniformScalar(random)).Normalize();
            ECPoint expected = LibraryCurve.Domain.G.Multiply(u1).Add(q.Multiply(u2)).Normalize();

            AssertSamePoint(expected, CurvePoint.BaseTimesPlusPointTimes(ScalarOf(u1), ScalarOf(u2), Point(q)));
        }
    }

    /// <summary>
    /// Points of small order and points with a part of small order, times small scalars and the order: every case
    /// the sums tell apart (doubling a point of order 2, adding a point to itself or to its opposite) against the library.
    /// </summary>
    [Theory]
    [InlineData("of order 2")]
    [InlineData("of order 4")]
    [InlineData("of order 8")]
    [InlineData("with a part of order 2")]
    [InlineData("with a part of order 8")]
    [InlineData("honest")]
    public void Multiply_ByScalarsSmallAndAtTheOrder_MatchesTheLibrary(string kind)
    {
        // The point is decoded on the curve without the order check, since most kinds here have an
        // order other than n.
        ECPoint point = LibraryCurve.OrderUncheckedCurve.DecodePoint(Peer(kind, new Random(31)));
        // Small multiples run through the whole cycle of a small order: a point of order 8 is at
        // infinity for 0, 8 and 16. As n is odd, n times a point of order 2 is that point again,
        // not infinity. 8n clears an honest part and a small one together, so 8n+3 must give three
        // times the point.
        string[] scalars = [.. Enumerable.Range(0, 20).Select(k => k.ToString()), "n-1", "n", "n+1", "2n", "8n", "8n+3"];
        foreach (string scalar in scalars)
        {
            BigInteger k = Parse(scalar);
            ECPoint expected = point.Multiply(k).Normalize();

            AssertSamePoint(expected, CurvePoint.Multiply(ScalarOf(k), Point(point)));
        }

        // The addition operator gets equal operands and then opposite ones. For the point of order
        // 2 these are the same case, since it is its own opposite, and both sums are infinity.
        CurvePoint p = Point(point);
        AssertSamePoint(point.Twice().Normalize(), p + p);
        Assert.True((p + -p).IsInfinity);
    }

    /// <summary>
    /// Where a step of u1·G + u2·Q adds a point to itself or to its opposite, with Q a multiple of G: G + G from the
    /// two tables, Q doubled into G and G added from the base's table, sums cancelling to infinity.
    /// </summary>
    [Theory]
    [InlineData("1", "1", "1")]
    [InlineData("1", "2", "half")]
    [InlineData("n-1", "2", "half")]
    [InlineData("1", "n-1", "1")]
    [InlineData("3", "6", "half")]
    [InlineData("2", "1", "n-2")]
    public void BaseTimesPlusPointTimes_WhereSumsMeetEqualOrOppositePoints_MatchesTheLibrary(string u1, string u2, string q)
    {
        // "half" is (n+1)/2, exact because n is odd, and it makes 2·Q equal to G. So (1, 2, half)
        // adds G to G, (3, 6, half) adds 3G to 3G, and (n-1, 2, half) adds G to its opposite and
        // ends at infinity.
        BigInteger multiple = q == "half" ? s_n.Add(BigInteger.One).ShiftRight(1) : Parse(q);
        ECPoint point = LibraryCurve.Domain.G.Multiply(multiple).Normalize();
        ECPoint expected = LibraryCurve.Domain.G.Multiply(Parse(u1)).Add(point.Multiply(Parse(u2))).Normalize();

        AssertSamePoint(expected, CurvePoint.BaseTimesPlusPointTimes(ScalarOf(Parse(u1)), ScalarOf(Parse(u2)), Point(point)));
    }

    /// <summary>u1·G + u2·Q is the point at infinity when u2·Q = -u1·G: the sum then must not pass for a point.</summary>
    [Fact]
    public void BaseTimesPlusPointTimes_CancellingToInfinity_IsInfinity()
    {
        BigInteger d = LibraryCurve.UniformScalar(new Random(17));
        ECPoint q = LibraryCurve.Domain.G.Multiply(d).Normalize();
        BigInteger u2 = BigInteger.ValueOf(12345);

        // u1 is chosen as n - (d·u2 mod n), so u1 + d·u2 is a multiple of n and the sum vanishes.
        // For d = 2 it would be n - 24690.
        CurvePoint sum = CurvePoint.BaseTimesPlusPointTimes(ScalarOf(s_n.Subtract(d.Multiply(u2).Mod(s_n))), ScalarOf(u2), Point(q));

        Assert.True(sum.IsInfinity);
    }

    /// <summary>
    /// Infinity is compared first because it has no affine coordinates. ToAffine is reached only
    /// when both sides agree that the point is finite.
    /// </summary>
    private static void AssertSamePoint(ECPoint expected, in CurvePoint actual)
    {
        Assert.Equal(expected.IsInfinity, actual.IsInfinity);
        if (!expected.IsInfinity)
        {
            (FieldElement x, FieldElement y) = actual.ToAffine();
            Assert.Equal(expected.GetEncoded(compressed: false), PointEncoding.Uncompressed(x, y));
        }
    }

    /// <summary>
    /// Turns the ArgumentException of a refused peer into null, to be compared with the library's
    /// answer. An exception of another type passes through and fails the test.
    /// </summary>
    private static byte[]? SharedX(BigInteger d, byte[] publicKey)
    {
        var shared = new byte[32];
        try
        {
            ECDHE_ECDSA.SharedSecret(ScalarOf(d), publicKey, shared);
            return shared;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// The point must be normalized and finite, since both affine coordinates are read from it.
    /// </summary>
    private static CurvePoint Point(ECPoint affine) =>
        CurvePoint.FromAffine(FieldOf(affine.AffineXCoord.ToBigInteger()), FieldOf(affine.AffineYCoord.ToBigInteger()));

    private static byte[] Digest(Random random)
    {
        var digest = new byte[32];
        random.NextBytes(digest);
        return digest;
    }

    /// <summary>
    /// The prefix picks the point and the suffix "compressed" picks 33 bytes over 65. In "with a
    /// part of order 8" the digit stands at index 21, in "of order 8" at index 9, and subtracting
    /// '0' turns it into the number 8. The "honest" arm has to match before the last one, which
    /// would read index 9 of whatever name is left.
    /// </summary>
    private static byte[] Peer(string kind, Random random)
    {
        ECPoint honest = LibraryCurve.Domain.G.Multiply(LibraryCurve.UniformScalar(random)).Normalize();
        ECPoint point = kind switch
        {
            _ when kind.StartsWith("honest") => honest,
            _ when kind.StartsWith("with a part of order") => honest.Add(LibraryCurve.SmallOrderPoint(kind[21] - '0')).Normalize(),
            _ => LibraryCurve.SmallOrderPoint(kind[9] - '0'),
        };
        return point.GetEncoded(compressed: kind.EndsWith("compressed"));
    }

    private static byte[] Encoded(string kind)
    {
        byte[] honest = Peer("honest", new Random(23));
        byte[] p = Bytes(LibraryCurve.P);
        // Byte 64 is the last of y in the uncompressed form, so its lowest bit is the parity that
        // the compressed and hybrid prefixes carry: 2 or 6 for even, 3 or 7 for odd. Hence 3 -
        // oddY and 7 - oddY name the wrong root.
        byte oddY = (byte)(honest[64] & 1);
        // Coordinates beyond p are the honest ones plus p: the same value modulo p, still within
        // 32 bytes, so just the range tells them apart. A point of order 2 has y = 0 and therefore
        // no odd root for the prefix 3 to name. The last arm takes 33 bytes after the prefix, one
        // more than an x needs.
        return kind switch
        {
            "honest" => honest,
            "honest, compressed" => [(byte)(2 + oddY), .. honest[1..33]],
            "honest, compressed with the other root" => [(byte)(3 - oddY), .. honest[1..33]],
            "honest, hybrid" => [(byte)(6 + oddY), .. honest[1..]],
            "honest, hybrid with the wrong bit" => [(byte)(7 - oddY), .. honest[1..]],
            "with a part of order 2" or "with a part of order 8" or "with a part of order 8, compressed" or "of order 2" or "of order 4" =>
                Peer(kind, new Random(29)),
            "of order 2, compressed odd" => [0x03, .. Peer("of order 2", new Random(29))[1..33]],
            "x beyond p" => [0x04, .. Bytes(Big(honest.AsSpan(1, 32)).Add(LibraryCurve.P)).AsSpan(0, 32), .. honest[33..]],
            "y beyond p" => [.. honest[..33], .. Bytes(Big(honest.AsSpan(33)).Add(LibraryCurve.P))],
            "x is p, compressed" => [0x02, .. p],
            "off the curve" => [.. honest[..64], (byte)(honest[64] ^ 1)],
            "x with no point, compressed" => [0x02, .. Bytes(FirstXWithoutPoint())],
            "infinity" => [0x00],
            "infinity, long" => new byte[65],
            "empty" => [],
            "unknown form" => [0x05, .. honest[1..]],
            "one byte short" => honest[..64],
            "one byte long" => [.. honest, 0],
            _ => [(byte)(2 + oddY), .. honest[1..34]],
        };
    }

    private static BigInteger FirstXWithoutPoint()
    {
        for (int x = 1; ; x++)
        {
            // Without the order check, null can mean only that no point has this x. The loop needs
            // no bound, as about half of the field's values are like that and a small one turns up
            // soon.
            if (LibraryCurve.Decode([0x02, .. Bytes(BigInteger.ValueOf(x))], checkOrder: false) is null)
            {
                return BigInteger.ValueOf(x);
            }
        }
    }
}
