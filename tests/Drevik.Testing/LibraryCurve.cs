using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Crypto.Signers;
using Org.BouncyCastle.Math;
using Org.BouncyCastle.Math.EC;
using Org.BouncyCastle.Security;
using Org.BouncyCastle.Utilities;

namespace Drevik.Testing;

/// <summary>
/// The login's curve done with the cryptography library's general big-integer arithmetic, the way the game did
/// it before its own fixed-limb arithmetic: the reference that arithmetic is checked against, and the
/// benchmarks' peer. Its curve and base point are derived here from p and the Montgomery coefficient, not copied.
/// </summary>
public static class LibraryCurve
{
    public static readonly BigInteger P = BigInteger.One.ShiftLeft(255).Subtract(BigInteger.ValueOf(19));

    public static readonly BigInteger N = BigInteger.One.ShiftLeft(252).Add(new BigInteger("27742317777372353535851937790883648493"));

    public static readonly BigInteger Cofactor = BigInteger.ValueOf(8);

    private static readonly BigInteger s_montgomeryA = BigInteger.ValueOf(486662);

    /// <summary>What x is more than the Montgomery u: A/3.</summary>
    private static readonly BigInteger s_shift = s_montgomeryA.Multiply(BigInteger.ValueOf(3).ModInverse(P)).Mod(P);

    private static readonly BigInteger s_a =
        BigInteger.Three.Subtract(s_montgomeryA.Multiply(s_montgomeryA)).Multiply(BigInteger.Three.ModInverse(P)).Mod(P);

    private static readonly BigInteger s_b = BigInteger.Two.Multiply(s_montgomeryA.Pow(3)).Subtract(BigInteger.ValueOf(9).Multiply(s_montgomeryA))
        .Multiply(BigInteger.ValueOf(27).ModInverse(P)).Mod(P);

    public static readonly ECCurve Curve = new FpCurve(P, s_a, s_b, N, Cofactor);

    /// <summary>The same curve not told its order: points decoded on it are checked against the equation alone.</summary>
    public static readonly ECCurve OrderUncheckedCurve = new FpCurve(P, s_a, s_b, order: null, cofactor: null);

    /// <summary>The base point: u = 9, with the root of odd y.</summary>
    public static readonly ECDomainParameters Domain = new(Curve, BasePoint(), N, Cofactor);

    /// <summary>The domain on the curve not told its order, so a key checked against it is not multiplied by the order.</summary>
    private static readonly ECDomainParameters s_orderUncheckedDomain =
        new(OrderUncheckedCurve, OrderUncheckedCurve.ImportPoint(Domain.G), N, Cofactor);

    private static readonly SecureRandom s_random = new();

    public static BigInteger XFromMontgomeryU(BigInteger u) => u.Add(s_shift).Mod(P);

    /// <summary>A public key as the game read it: null for an invalid encoding and for the point at infinity.</summary>
    public static ECPoint? Decode(byte[] encoded, bool checkOrder)
    {
        try
        {
            ECPoint point = (checkOrder ? Curve : OrderUncheckedCurve).DecodePoint(encoded);
            return point.IsInfinity ? null : point;
        }
        catch (Exception e) when (e is ArgumentException or FormatException or ArithmeticException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>
    /// The x of d times the peer's part of prime order, as 32 big-endian bytes, or null when the key is refused or
    /// the product is the point at infinity. The uncompressed form is checked against the equation only.
    /// </summary>
    public static byte[]? SharedX(BigInteger d, byte[] publicKey)
    {
        bool uncompressed = publicKey.Length == 65 && publicKey[0] == 0x04;
        if (Decode(publicKey, checkOrder: !uncompressed) is not { } q)
        {
            return null;
        }

        BigInteger scalar = Cofactor.ModInverse(N).Multiply(d).Mod(N);
        ECPoint shared = Curve.ImportPoint(q).Multiply(Cofactor).Multiply(scalar).Normalize();
        return shared.IsInfinity ? null : BigIntegers.AsUnsignedByteArray(32, shared.AffineXCoord.ToBigInteger());
    }

    public static byte[] PublicKey(BigInteger d) => Domain.G.Multiply(d).Normalize().GetEncoded(compressed: false);

    /// <summary>The signature, r then s, over a 32-byte digest with the nonce <paramref name="k"/>.</summary>
    public static byte[] Sign(byte[] digest, BigInteger d, BigInteger k) => Sign(digest, d, new FixedNonce(k));

    public static byte[] Sign(byte[] digest, BigInteger d) => Sign(digest, d, new RandomDsaKCalculator());

    public static bool Verify(byte[] digest, byte[] signature, byte[] publicKey, bool checkOrder)
    {
        if (signature.Length != 64 || Decode(publicKey, checkOrder) is not { } q)
        {
            return false;
        }

        var signer = new ECDsaSigner();
        signer.Init(false, new ECPublicKeyParameters(q, checkOrder ? Domain : s_orderUncheckedDomain));
        return signer.VerifySignature(digest, new BigInteger(1, signature, 0, 32), new BigInteger(1, signature, 32, 32));
    }

    /// <summary>A point of exactly that order (2, 4 or 8): n·P for points P of the curve taken in turn, times what is left.</summary>
    public static ECPoint SmallOrderPoint(int order)
    {
        for (int x = 1; ; x++)
        {
            ECFieldElement fx = Curve.FromBigInteger(BigInteger.ValueOf(x));
            if (fx.Square().Add(Curve.A).Multiply(fx).Add(Curve.B).Sqrt() is not { } fy)
            {
                continue;
            }

            ECPoint eighth = Curve.CreatePoint(fx.ToBigInteger(), fy.ToBigInteger()).Multiply(N).Normalize();
            if (!eighth.Multiply(BigInteger.ValueOf(4)).IsInfinity)
            {
                return eighth.Multiply(BigInteger.ValueOf(8 / order)).Normalize();
            }
        }
    }

    /// <summary>A scalar from 1 to n - 1 from a seeded source, so a failure repeats.</summary>
    public static BigInteger UniformScalar(Random random)
    {
        var bytes = new byte[40];
        random.NextBytes(bytes);
        return new BigInteger(1, bytes).Mod(N.Subtract(BigInteger.One)).Add(BigInteger.One);
    }

    private static byte[] Sign(byte[] digest, BigInteger d, IDsaKCalculator nonces)
    {
        var signer = new ECDsaSigner(nonces);
        signer.Init(true, new ParametersWithRandom(new ECPrivateKeyParameters(d, Domain), s_random));
        BigInteger[] rs = signer.GenerateSignature(digest);
        return [.. BigIntegers.AsUnsignedByteArray(32, rs[0]), .. BigIntegers.AsUnsignedByteArray(32, rs[1])];
    }

    private static ECPoint BasePoint()
    {
        ECFieldElement x = Curve.FromBigInteger(XFromMontgomeryU(BigInteger.ValueOf(9)));
        ECFieldElement y = x.Square().Add(Curve.A).Multiply(x).Add(Curve.B).Sqrt()!;
        return Curve.CreatePoint(x.ToBigInteger(), y.TestBitZero() ? y.ToBigInteger() : y.Negate().ToBigInteger());
    }

    private sealed class FixedNonce(BigInteger k) : IDsaKCalculator
    {
        public bool IsDeterministic => true;

        public void Init(BigInteger n, SecureRandom random)
        {
        }

        public void Init(BigInteger n, BigInteger d, byte[] message)
        {
        }

        public BigInteger NextK() => k;
    }
}
