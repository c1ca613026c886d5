using System.Security.Cryptography;

namespace Drevik.Net.Crypto;

/// <summary>
/// Key pairs, agreement and signatures on the curve: the handshake's ephemeral keys, the server's long-term
/// key and the account's login key.
/// </summary>
/// <remarks>
/// Public keys are SEC 1 points (always written uncompressed, 65 bytes); private keys are unsigned big-endian
/// scalars without leading zero bytes; signatures are ECDSA-SHA256 as r then s, 32 bytes each. The arithmetic
/// is in fixed-size limbs on the stack: an agreement, a signature or a verification allocates only its result
/// and what the key derivation takes.
/// </remarks>
public sealed class ECDHE_ECDSA
{
    public const int PublicKeySize = PointEncoding.UncompressedSize;
    public const int SignatureSize = Ecdsa.SignatureSize;
    public const int SessionKeySize = 32;

    /// <summary>A quarter of the order's bit length: scalars with fewer nonzero digits are weak and drawn again.</summary>
    private const int MinNafWeight = 253 / 4;

    // Shared by every instance: each connect makes a new one, yet the key it checks is nearly always the server's.
    private static CheckedKey? s_verifyingKey;

    private byte[]? m_publicKey;
    private Scalar m_privateKey;
    private bool m_hasPrivateKey;
    private bool m_agreementOnly;

    public bool HasPrivateKey => m_hasPrivateKey;

    /// <summary>Makes a fresh random pair and keeps it as the own keys.</summary>
    public void GenerateKeys() => SetPair(NewPair(), agreementOnly: false);

    /// <summary>Makes a fresh pair for agreements only and keeps it as the own keys; see <see cref="CreateAgreementKeys"/>.</summary>
    public void GenerateAgreementKeys() => SetPair(NewPair(), agreementOnly: true);

    /// <summary>
    /// Makes and returns a fresh pair for agreements only, the handshake's ephemeral keys. Such keys are kept
    /// from signing: a key that agrees with every peer never also vouches for anything.
    /// </summary>
    public (byte[] PublicKey, byte[] PrivateKey) CreateAgreementKeys() => CreateKeys();

    /// <summary>Makes and returns a fresh random pair without keeping it.</summary>
    public (byte[] PublicKey, byte[] PrivateKey) CreateKeys()
    {
        (byte[] publicKey, Scalar privateKey) = NewPair();
        byte[] encoded = MinimalBigEndian(privateKey);
        privateKey.Clear();
        return (publicKey, encoded);
    }

    public byte[] GetPublicKey() =>
        (byte[])(m_publicKey ?? throw new InvalidOperationException("No public key is set")).Clone();

    public byte[] GetPrivateKey() =>
        m_hasPrivateKey ? MinimalBigEndian(m_privateKey) : throw new InvalidOperationException("No private key is set");

    /// <summary>Sets the own keys from their encodings; an absent one is left unset.</summary>
    /// <exception cref="ArgumentException">A key is not a valid encoding on the curve.</exception>
    public void SetKeys(byte[]? publicKey, byte[]? privateKey)
    {
        byte[]? decodedPublic = publicKey is null ? null : DecodePublicKey(publicKey);
        Scalar decodedPrivate = privateKey is null ? default : DecodePrivateKey(privateKey);
        m_publicKey = decodedPublic;
        m_privateKey = decodedPrivate;
        m_hasPrivateKey = privateKey is not null;
        m_agreementOnly = false;
    }

    /// <summary>Sets the own keys from Base64 text; an absent one is left unset.</summary>
    public void SetKeys(string? publicKeyBase64, string? privateKeyBase64) =>
        SetKeys(FromBase64(publicKeyBase64), FromBase64(privateKeyBase64));

    /// <summary>Another holder of the same own keys.</summary>
    public ECDHE_ECDSA Copy() => new()
    {
        m_publicKey = m_publicKey,
        m_privateKey = m_privateKey,
        m_hasPrivateKey = m_hasPrivateKey,
        m_agreementOnly = m_agreementOnly,
    };

    public void ResetKeys()
    {
        m_publicKey = null;
        m_privateKey.Clear();
        m_hasPrivateKey = false;
        m_agreementOnly = false;
    }

    /// <summary>The session key from the own private key and the peer's encoded public key.</summary>
    public byte[] Agreement(byte[] publicKey) =>
        m_hasPrivateKey ? Agreement(m_privateKey, publicKey) : throw new InvalidOperationException("No private key is set");

    /// <summary>The session key from an encoded private key and the peer's encoded public key.</summary>
    public byte[] Agreement(byte[] privateKey, byte[] publicKey)
    {
        Scalar key = DecodePrivateKey(privateKey);
        try
        {
            return Agreement(key, publicKey);
        }
        finally
        {
            key.Clear();
        }
    }

    /// <summary>Signs with the own private key.</summary>
    public byte[] GenerateECDSASignature(byte[] data)
    {
        if (!m_hasPrivateKey)
        {
            throw new InvalidOperationException("No private key is set");
        }

        if (m_agreementOnly)
        {
            throw new InvalidOperationException("Keys made for agreements only do not sign");
        }

        Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(data, digest);
        var signature = new byte[SignatureSize];
        while (true)
        {
            Scalar nonce = RandomScalar();
            bool signed = Ecdsa.TrySign(digest, m_privateKey, nonce, signature);
            nonce.Clear();
            if (signed)
            {
                return signature;
            }
        }
    }

    /// <summary>True when <paramref name="signature"/> over <paramref name="data"/> verifies with the encoded key.</summary>
    /// <remarks>A malformed key or a signature of any length but 64 bytes does not verify; nothing throws.</remarks>
    public bool VerifyECDSASignature(ReadOnlySpan<byte> data, ReadOnlySpan<byte> signature, byte[] publicKey) =>
        VerifyingKey(publicKey) is { } key && Verify(data, signature, key.Point);

    /// <summary>
    /// As <see cref="VerifyECDSASignature"/>, for a key that was checked in full before it was stored (an
    /// account's key): only the curve equation is checked again, not the order, which would cost a
    /// multiplication by it, more than the verification itself.
    /// </summary>
    public bool VerifyECDSASignatureWithStoredKey(ReadOnlySpan<byte> data, ReadOnlySpan<byte> signature, byte[] storedKey) =>
        PointEncoding.TryDecode(storedKey, checkOrder: false, out FieldElement x, out FieldElement y)
        && Verify(data, signature, CurvePoint.FromAffine(x, y));

    /// <summary>The affine x-coordinate of d·Q, 32 big-endian bytes: the secret that the session key is derived from.</summary>
    /// <remarks>
    /// The cofactor is cleared: k = 8·(d/8 mod n) is d modulo n and a multiple of 8, so k·Q is d times Q's part of
    /// prime order, whatever part of small order Q has; such a part then neither reveals bits of d nor needs the
    /// full order check, which would cost one more multiplication per handshake. The uncompressed form, which every
    /// handshake carries, is checked against the curve equation alone; other forms are checked as kept keys are.
    /// </remarks>
    /// <exception cref="ArgumentException">The key is no point of the curve, or d·Q is the point at infinity.</exception>
    internal static void SharedSecret(in Scalar privateKey, byte[] publicKey, Span<byte> sharedX)
    {
        bool uncompressed = publicKey.Length == PublicKeySize && publicKey[0] == 0x04;
        if (!PointEncoding.TryDecode(publicKey, checkOrder: !uncompressed, out FieldElement x, out _))
        {
            throw new ArgumentException("Public key is not a point on the curve");
        }

        Scalar k = (privateKey * Scalar.InverseOfEight).TimesEight();
        FieldElement u = MontgomeryLadder.MultiplyU(k, Wei25519.UFromX(x));
        k.Clear();
        if (u.IsZero)
        {
            // The only point with u = 0 has order 2; k·Q has odd order, so this is the point at infinity.
            throw new ArgumentException("Public key is a point of small order");
        }

        Wei25519.XFromMontgomeryU(u).WriteBigEndian(sharedX);
    }

    /// <summary>The encoded public key that belongs to an encoded private key.</summary>
    internal static byte[] DerivePublicKey(byte[] privateKey)
    {
        Scalar d = DecodePrivateKey(privateKey);
        (FieldElement x, FieldElement y) = MontgomeryLadder.MultiplyBase(d);
        d.Clear();
        return PointEncoding.Uncompressed(x, y);
    }

    /// <summary>A private key: big-endian, leading zero bytes allowed, from 1 to n - 1.</summary>
    /// <exception cref="ArgumentException">It is out of that range.</exception>
    internal static Scalar DecodePrivateKey(ReadOnlySpan<byte> privateKey)
    {
        int leadingZeros = privateKey.IndexOfAnyExcept((byte)0);
        ReadOnlySpan<byte> digits = leadingZeros < 0 ? [] : privateKey[leadingZeros..];
        if (digits.Length > Scalar.Size)
        {
            throw new ArgumentException("Private key is out of range");
        }

        Span<byte> padded = stackalloc byte[Scalar.Size];
        padded.Clear();
        digits.CopyTo(padded[(Scalar.Size - digits.Length)..]);
        Scalar d = Scalar.FromBigEndian(padded);
        CryptographicOperations.ZeroMemory(padded);
        return d.IsInRange ? d : throw new ArgumentException("Private key is out of range");
    }

    /// <summary>A public key checked in full, order included, for keys that are kept; written uncompressed.</summary>
    /// <exception cref="ArgumentException">It is no point of the curve's group of prime order.</exception>
    internal static byte[] DecodePublicKey(byte[] publicKey) =>
        PointEncoding.TryDecode(publicKey, checkOrder: true, out FieldElement x, out FieldElement y)
            ? PointEncoding.Uncompressed(x, y)
            : throw new ArgumentException("Public key is not a point on the curve");

    /// <summary>The shared x-coordinate as minimal two's-complement big-endian bytes (1 to 33 of them).</summary>
    internal static byte[] InputKeyMaterial(ReadOnlySpan<byte> sharedX)
    {
        int first = sharedX.IndexOfAnyExcept((byte)0);
        if (first < 0)
        {
            return [0];
        }

        ReadOnlySpan<byte> digits = sharedX[first..];
        int sign = digits[0] >= 0x80 ? 1 : 0;
        var material = new byte[sign + digits.Length];
        digits.CopyTo(material.AsSpan(sign));
        return material;
    }

    /// <summary>A fresh pair; the public point is right by construction, so it is not checked again.</summary>
    private static (byte[] PublicKey, Scalar PrivateKey) NewPair()
    {
        while (true)
        {
            Scalar d = RandomScalar();
            if (d.NafWeight() >= MinNafWeight)
            {
                (FieldElement x, FieldElement y) = MontgomeryLadder.MultiplyBase(d);
                return (PointEncoding.Uncompressed(x, y), d);
            }

            d.Clear();
        }
    }

    /// <summary>A uniform scalar from 1 to n - 1: 253 random bits, drawn again until they are in range.</summary>
    private static Scalar RandomScalar()
    {
        Span<byte> random = stackalloc byte[Scalar.Size];
        while (true)
        {
            RandomNumberGenerator.Fill(random);
            random[0] &= 0x1F;
            Scalar candidate = Scalar.FromBigEndian(random);
            if (candidate.IsInRange)
            {
                CryptographicOperations.ZeroMemory(random);
                return candidate;
            }
        }
    }

    private static byte[] MinimalBigEndian(in Scalar value)
    {
        Span<byte> bytes = stackalloc byte[Scalar.Size];
        value.WriteBigEndian(bytes);
        byte[] minimal = bytes[bytes.IndexOfAnyExcept((byte)0)..].ToArray();
        CryptographicOperations.ZeroMemory(bytes);
        return minimal;
    }

    private void SetPair((byte[] PublicKey, Scalar PrivateKey) pair, bool agreementOnly)
    {
        (m_publicKey, m_privateKey) = pair;
        m_hasPrivateKey = true;
        m_agreementOnly = agreementOnly;
    }

    private static bool Verify(ReadOnlySpan<byte> data, ReadOnlySpan<byte> signature, in CurvePoint key)
    {
        Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(data, digest);
        return Ecdsa.Verify(digest, signature, key);
    }

    /// <summary>The fully checked key to verify with; the last one is kept, as it is nearly always the same.</summary>
    private static CheckedKey? VerifyingKey(byte[] publicKey)
    {
        if (s_verifyingKey is { } cached && cached.Encoded.AsSpan().SequenceEqual(publicKey))
        {
            return cached;
        }

        if (!PointEncoding.TryDecode(publicKey, checkOrder: true, out FieldElement x, out FieldElement y))
        {
            return null;
        }

        var key = new CheckedKey((byte[])publicKey.Clone(), CurvePoint.FromAffine(x, y));
        s_verifyingKey = key;
        return key;
    }

    private static byte[] Agreement(in Scalar privateKey, byte[] publicKey)
    {
        Span<byte> sharedX = stackalloc byte[FieldElement.Size];
        SharedSecret(privateKey, publicKey, sharedX);
        byte[] inputKeyMaterial = InputKeyMaterial(sharedX);
        CryptographicOperations.ZeroMemory(sharedX);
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

    private sealed record CheckedKey(byte[] Encoded, CurvePoint Point);
}
