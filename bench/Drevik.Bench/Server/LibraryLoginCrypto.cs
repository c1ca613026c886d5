using System.Security.Cryptography;
using Drevik.Testing;
using Org.BouncyCastle.Crypto.Digests;
using Org.BouncyCastle.Crypto.Generators;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Math;
using Org.BouncyCastle.Math.EC.Rfc7748;
using Org.BouncyCastle.Security;

namespace Drevik.Bench.Server;

/// <summary>
/// The server's cryptography of a login as the game did it before its fixed-limb arithmetic, on the library's
/// big integers: the agreement through the library's X25519 ladder (the server's key has a clamped form), the
/// signature through its general ECDSA signer, the account's key decoded afresh for each verification. The
/// login benchmark's peer for the old limit, measured in the same run as the new.
/// </summary>
internal sealed class LibraryLoginCrypto
{
    private static readonly SecureRandom s_random = new();
    private static readonly BigInteger s_shift = LibraryCurve.XFromMontgomeryU(BigInteger.Zero);

    private readonly byte[] m_clampedKey = new byte[32];
    private readonly BigInteger m_key;

    public LibraryLoginCrypto()
    {
        X25519.GeneratePrivateKey(s_random, m_clampedKey);
        m_key = LittleEndian(m_clampedKey).Mod(LibraryCurve.N);
    }

    /// <summary>The session key with a peer's uncompressed public key, checked against the curve equation.</summary>
    public byte[] Agreement(byte[] peerKey)
    {
        if (LibraryCurve.Decode(peerKey, checkOrder: false) is not { } point)
        {
            throw new ArgumentException("Public key is not a point on the curve");
        }

        BigInteger u = point.AffineXCoord.ToBigInteger().Subtract(s_shift).Mod(LibraryCurve.P);
        var shared = new byte[32];
        if (!X25519.CalculateAgreement(m_clampedKey, 0, ToLittleEndian(u), 0, shared, 0))
        {
            throw new ArgumentException("Public key is a point of small order");
        }

        byte[] inputKeyMaterial = LibraryCurve.XFromMontgomeryU(LittleEndian(shared)).ToByteArray();
        var generator = new HkdfBytesGenerator(new Sha256Digest());
        generator.Init(new HkdfParameters(inputKeyMaterial, null, null));
        var sessionKey = new byte[32];
        generator.GenerateBytes(sessionKey, 0, sessionKey.Length);
        return sessionKey;
    }

    public byte[] Sign(byte[] data) => LibraryCurve.Sign(SHA256.HashData(data), m_key);

    public static bool VerifyWithStoredKey(byte[] data, byte[] signature, byte[] storedKey) =>
        LibraryCurve.Verify(SHA256.HashData(data), signature, storedKey, checkOrder: false);

    private static BigInteger LittleEndian(byte[] bytes) => new(1, [.. bytes.Reverse()]);

    private static byte[] ToLittleEndian(BigInteger value) => [.. Org.BouncyCastle.Utilities.BigIntegers.AsUnsignedByteArray(32, value).Reverse()];
}
