using System.Security.Cryptography;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Crypto.Signers;
using Org.BouncyCastle.Math;
using Org.BouncyCastle.Security;
using Org.BouncyCastle.Utilities;
using Org.BouncyCastle.Math.EC;
using Org.BouncyCastle.Math.EC.Multiplier;
using ECCurve = Org.BouncyCastle.Math.EC.ECCurve;
using ECPoint = Org.BouncyCastle.Math.EC.ECPoint;

namespace Drevik.Net.Crypto;

/// <summary>
/// Key pairs, agreement and signatures on the curve: the handshake's ephemeral keys, the server's long-term
/// key and the account's login key.
/// </summary>
/// <remarks>
/// Public keys are SEC 1 points (always written uncompressed, 65 bytes); private keys are unsigned big-endian
/// scalars without leading zero bytes; signatures are ECDSA-SHA256 as r then s, 32 bytes each.
/// </remarks>
public sealed class ECDHE_ECDSA
{
    public const int PublicKeySize = 65;
    public const int SignatureSize = 64;
    public const int SessionKeySize = 32;

    private const int ScalarSize = 32;

    private static readonly SecureRandom s_random = new();
    private static readonly FixedPointCombMultiplier s_baseMultiplier = new();

    // Shared by every instance: each connect makes a new one, yet the key it checks is nearly always the server's.
    private static CheckedKey? s_verifyingKey;

    private readonly ECDomainParameters m_dp = Wei25519.Domain;
    private readonly ECDsaSigner m_signer = new();
    private ECPoint? m_publicKey;
    private ECPrivateKeyParameters? m_privateKey;
    private bool m_agreementOnly;

    public bool HasPrivateKey => m_privateKey is not null;

    /// <summary>Makes a fresh random pair and keeps it as the own keys.</summary>
    public void GenerateKeys() => SetPair(NewPair(), agreementOnly: false);

    /// <summary>Makes a fresh pair for agreements only and keeps it as the own keys; see <see cref="CreateAgreementKeys"/>.</summary>
    public void GenerateAgreementKeys() => SetPair(NewAgreementPair(), agreementOnly: true);

    /// <summary>
    /// Makes and returns a fresh pair for agreements only, the handshake's ephemeral keys: several times cheaper
    /// than <see cref="CreateKeys"/>, as its public half is d·G or -d·G. Both agree alike; neither checks a
    /// signature made with d, so such keys never sign.
    /// </summary>
    public (byte[] PublicKey, byte[] PrivateKey) CreateAgreementKeys()
    {
        (ECPoint publicKey, ECPrivateKeyParameters privateKey) = NewAgreementPair();
        return (publicKey.GetEncoded(compressed: false), privateKey.D.ToByteArrayUnsigned());
    }

    /// <summary>Makes and returns a fresh random pair without keeping it.</summary>
    public (byte[] PublicKey, byte[] PrivateKey) CreateKeys()
    {
        (ECPoint publicKey, ECPrivateKeyParameters privateKey) = NewPair();
        return (publicKey.GetEncoded(compressed: false), privateKey.D.ToByteArrayUnsigned());
    }

    public byte[] GetPublicKey() =>
        (m_publicKey ?? throw new InvalidOperationException("No public key is set")).GetEncoded(compressed: false);

    public byte[] GetPrivateKey() =>
        (m_privateKey ?? throw new InvalidOperationException("No private key is set")).D.ToByteArrayUnsigned();

    /// <summary>Sets the own keys from their encodings; an absent one is left unset.</summary>
    /// <exception cref="ArgumentException">A key is not a valid encoding on the curve.</exception>
    public void SetKeys(byte[]? publicKey, byte[]? privateKey)
    {
        m_publicKey = publicKey is null ? null : DecodePublicKey(publicKey).Q;
        m_privateKey = privateKey is null ? null : DecodePrivateKey(privateKey);
        m_agreementOnly = false;
    }

    /// <summary>Sets the own keys from Base64 text; an absent one is left unset.</summary>
    public void SetKeys(string? publicKeyBase64, string? privateKeyBase64) =>
        SetKeys(FromBase64(publicKeyBase64), FromBase64(privateKeyBase64));

    /// <summary>Another holder of the same own keys, with a signer of its own.</summary>
    public ECDHE_ECDSA Copy() => new() { m_publicKey = m_publicKey, m_privateKey = m_privateKey, m_agreementOnly = m_agreementOnly };

    public void ResetKeys()
    {
        m_publicKey = null;
        m_privateKey = null;
        m_agreementOnly = false;
    }

    /// <summary>The session key from the own private key and the peer's encoded public key.</summary>
    public byte[] Agreement(byte[] publicKey) =>
        Agreement(m_privateKey ?? throw new InvalidOperationException("No private key is set"), publicKey);

    /// <summary>The session key from an encoded private key and the peer's encoded public key.</summary>
    public byte[] Agreement(byte[] privateKey, byte[] publicKey) => Agreement(DecodePrivateKey(privateKey), publicKey);

    /// <summary>Signs with the own private key.</summary>
    public byte[] GenerateECDSASignature(byte[] data)
    {
        ECPrivateKeyParameters key = m_privateKey ?? throw new InvalidOperationException("No private key is set");
        if (m_agreementOnly)
        {
            throw new InvalidOperationException("Keys made for agreements only do not sign");
        }

        lock (m_signer)
        {
            m_signer.Init(true, new ParametersWithRandom(key, s_random));
            BigInteger[] rs = m_signer.GenerateSignature(SHA256.HashData(data));
            var signature = new byte[SignatureSize];
            BigIntegers.AsUnsignedByteArray(rs[0], signature.AsSpan(0, ScalarSize));
            BigIntegers.AsUnsignedByteArray(rs[1], signature.AsSpan(ScalarSize, ScalarSize));
            return signature;
        }
    }

    /// <summary>True when <paramref name="signature"/> over <paramref name="data"/> verifies with the encoded key.</summary>
    /// <remarks>A malformed key or a signature of any length but 64 bytes does not verify; nothing throws.</remarks>
    public bool VerifyECDSASignature(ReadOnlySpan<byte> data, ReadOnlySpan<byte> signature, byte[] publicKey)
    {
        lock (m_signer)
        {
            return Verify(data, signature, VerifyingKey(publicKey));
        }
    }

    /// <summary>
    /// As <see cref="VerifyECDSASignature"/>, for a key that was checked in full before it was stored (an
    /// account's key): only the curve equation is checked again, not the order, which would cost a
    /// multiplication by it, more than the verification itself.
    /// </summary>
    public bool VerifyECDSASignatureWithStoredKey(ReadOnlySpan<byte> data, ReadOnlySpan<byte> signature, byte[] storedKey)
    {
        lock (m_signer)
        {
            return Verify(data, signature, DecodeStoredKey(storedKey));
        }
    }

    /// <summary>The affine x-coordinate of d·Q: the secret that the session key is derived from.</summary>
    /// <remarks>
    /// The cofactor is cleared: a point with a small-order part neither reveals bits of d nor needs the full
    /// order check, which would cost one more scalar multiplication per handshake. Keys with a clamped
    /// representative, every key made here among them, take the Montgomery ladder.
    /// </remarks>
    internal BigInteger SharedSecret(ECPrivateKeyParameters privateKey, byte[] publicKey)
    {
        ECPoint q = DecodePoint(publicKey) ?? throw new ArgumentException("Public key is not a point on the curve");
        byte[]? clamped = MontgomeryLadder.ClampedScalar(privateKey.D);
        try
        {
            BigInteger? shared = clamped is null
                ? GeneralSharedX(privateKey.D, q)
                : MontgomeryLadder.SharedX(clamped, q.Normalize().AffineXCoord.ToBigInteger());
            return shared ?? throw new ArgumentException("Public key is a point of small order");
        }
        finally
        {
            if (clamped is not null)
            {
                CryptographicOperations.ZeroMemory(clamped);
            }
        }
    }

    /// <summary>The x-coordinate of (d/h mod n)·(h·Q), or null for the point at infinity.</summary>
    internal BigInteger? GeneralSharedX(BigInteger d, ECPoint q)
    {
        BigInteger scalar = m_dp.HInv.Multiply(d).Mod(m_dp.N);
        ECPoint shared = q.Multiply(m_dp.H).Multiply(scalar).Normalize();
        return shared.IsInfinity ? null : shared.AffineXCoord.ToBigInteger();
    }

    /// <summary>The encoded public key that belongs to an encoded private key.</summary>
    internal byte[] DerivePublicKey(byte[] privateKey) =>
        m_dp.G.Multiply(DecodePrivateKey(privateKey).D).Normalize().GetEncoded(compressed: false);

    internal ECPrivateKeyParameters DecodePrivateKey(ReadOnlySpan<byte> privateKey)
    {
        var d = new BigInteger(1, privateKey);
        if (d.SignValue <= 0 || d.CompareTo(m_dp.N) >= 0)
        {
            throw new ArgumentException("Private key is out of range");
        }

        return new ECPrivateKeyParameters(d, m_dp);
    }

    /// <summary>A public key checked in full, order included, for keys that are kept.</summary>
    internal ECPublicKeyParameters DecodePublicKey(byte[] publicKey)
    {
        try
        {
            ECPoint point = m_dp.Curve.DecodePoint(publicKey);
            if (!point.IsInfinity)
            {
                return new ECPublicKeyParameters(point, m_dp);
            }
        }
        catch (Exception e) when (IsMalformedKey(e))
        {
        }

        throw new ArgumentException("Public key is not a point on the curve");
    }

    /// <summary>
    /// A point of the curve, or null. The uncompressed form, which every handshake carries, is checked
    /// against the curve equation alone; other forms go through the library's full decoding.
    /// </summary>
    private ECPoint? DecodePoint(byte[] encoded)
    {
        try
        {
            if (encoded.Length != PublicKeySize || encoded[0] != 0x04)
            {
                ECPoint decoded = m_dp.Curve.DecodePoint(encoded);
                return decoded.IsInfinity ? null : decoded;
            }

            var x = new BigInteger(1, encoded, 1, ScalarSize);
            var y = new BigInteger(1, encoded, 1 + ScalarSize, ScalarSize);
            ECCurve curve = m_dp.Curve;
            if (x.CompareTo(Wei25519.P) >= 0 || y.CompareTo(Wei25519.P) >= 0)
            {
                return null;
            }

            ECFieldElement fx = curve.FromBigInteger(x);
            ECFieldElement fy = curve.FromBigInteger(y);
            bool onCurve = fy.Square().Equals(fx.Square().Add(curve.A).Multiply(fx).Add(curve.B));
            return onCurve ? curve.CreatePoint(x, y) : null;
        }
        catch (Exception e) when (IsMalformedKey(e))
        {
            return null;
        }
    }

    /// <summary>
    /// A fresh random pair. The private key comes from a clamped scalar, so agreements with it take the
    /// Montgomery ladder; the public point is not checked, being right by construction: the check the
    /// library's generator makes multiplies by the order and costs more than the key itself.
    /// </summary>
    private (ECPoint PublicKey, ECPrivateKeyParameters PrivateKey) NewPair() => Draw(random =>
    {
        BigInteger d = MontgomeryLadder.NewPrivateKey(random);
        return (d, s_baseMultiplier.Multiply(m_dp.G, d).Normalize());
    });

    private (ECPoint PublicKey, ECPrivateKeyParameters PrivateKey) NewAgreementPair() => Draw(MontgomeryLadder.NewAgreementPair);

    /// <summary>Draws until the scalar is not of low weight: such scalars are weak, and the library's generator draws again for them too.</summary>
    private (ECPoint PublicKey, ECPrivateKeyParameters PrivateKey) Draw(Func<SecureRandom, (BigInteger D, ECPoint PublicKey)> draw)
    {
        int minWeight = m_dp.N.BitLength >> 2;
        while (true)
        {
            (BigInteger d, ECPoint publicKey) = draw(s_random);
            if (WNafUtilities.GetNafWeight(d) >= minWeight)
            {
                return (publicKey, new ECPrivateKeyParameters(d, m_dp));
            }
        }
    }

    private void SetPair((ECPoint PublicKey, ECPrivateKeyParameters PrivateKey) pair, bool agreementOnly)
    {
        (m_publicKey, m_privateKey) = pair;
        m_agreementOnly = agreementOnly;
    }

    /// <summary>Under the signer's lock.</summary>
    private bool Verify(ReadOnlySpan<byte> data, ReadOnlySpan<byte> signature, ECPublicKeyParameters? key)
    {
        if (key is null || signature.Length != SignatureSize)
        {
            return false;
        }

        m_signer.Init(false, key);
        return m_signer.VerifySignature(
            SHA256.HashData(data), new BigInteger(1, signature[..ScalarSize]), new BigInteger(1, signature[ScalarSize..]));
    }

    /// <summary>A stored key on the curve that leaves the order unchecked; null when it is no point of the curve.</summary>
    private static ECPublicKeyParameters? DecodeStoredKey(byte[] storedKey)
    {
        try
        {
            ECPoint point = Wei25519.StoredKeyDomain.Curve.DecodePoint(storedKey);
            return point.IsInfinity ? null : new ECPublicKeyParameters(point, Wei25519.StoredKeyDomain);
        }
        catch (Exception e) when (IsMalformedKey(e))
        {
            return null;
        }
    }

    /// <summary>The fully checked key to verify with; the last one is kept, as it is nearly always the same.</summary>
    private ECPublicKeyParameters? VerifyingKey(byte[] publicKey)
    {
        if (s_verifyingKey is { } cached && cached.Encoded.AsSpan().SequenceEqual(publicKey))
        {
            return cached.Key;
        }

        try
        {
            ECPublicKeyParameters key = DecodePublicKey(publicKey);
            s_verifyingKey = new CheckedKey((byte[])publicKey.Clone(), key);
            return key;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    // Untrusted bytes: any malformed encoding is simply not a key.
    private static bool IsMalformedKey(Exception e) =>
        e is ArgumentException or FormatException or ArithmeticException or IndexOutOfRangeException;

    /// <summary>The shared x-coordinate as minimal two's-complement big-endian bytes (1 to 33 of them).</summary>
    internal static byte[] InputKeyMaterial(BigInteger sharedX) => sharedX.ToByteArray();

    private byte[] Agreement(ECPrivateKeyParameters privateKey, byte[] publicKey)
    {
        byte[] inputKeyMaterial = InputKeyMaterial(SharedSecret(privateKey, publicKey));
        try
        {
            return Hkdf.DeriveKey(inputKeyMaterial, salt: null, info: null, SessionKeySize);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(inputKeyMaterial);
        }
    }

    private static byte[]? FromBase64(string? text) => text is null ? null : Convert.FromBase64String(text);

    private sealed record CheckedKey(byte[] Encoded, ECPublicKeyParameters Key);
}
