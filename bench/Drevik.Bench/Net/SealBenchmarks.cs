/*
 * Times sealing plus opening of one datagram through three implementations. BenchmarkDotNet calls
 * Setup once for each Size, then runs the benchmarks over and over on the same buffers and key.
 * Every benchmark opens what it has just sealed and returns the result, which keeps the work from
 * being optimised away.
 */
using BenchmarkDotNet.Attributes;
using Drevik.Net.Crypto;
using NSec.Cryptography;

namespace Drevik.Bench.Net;

/// <summary>
/// Seal and open of one datagram: our packet protection (libsodium primitives, as shipped, and the same
/// composition over BouncyCastle) against libsodium's standard ChaCha20-Poly1305 AEAD as the limit.
/// </summary>
[MemoryDiagnoser]
public class SealBenchmarks
{
    private const int HeaderSize = 8;

    private readonly byte[] m_key = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();
    private readonly SymmetricCrypto m_crypto = new();
    private readonly BouncyCastlePacketCipher m_bouncyCastle = new();
    private readonly byte[] m_nonce = new byte[12];
    private Key m_aeadKey = null!;
    private byte[] m_datagram = [];
    private byte[] m_aeadPlain = [];
    private byte[] m_aeadSealed = [];

    [Params(64, 512, 1200)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Header, then Size payload bytes, then the MAC. Encrypt is given Size, the payload length
        // alone, while Decrypt is given the full length with header and MAC.
        m_datagram = new byte[HeaderSize + Size + SymmetricCrypto.MacSize];
        Random.Shared.NextBytes(m_datagram);
        m_aeadPlain = new byte[Size];
        m_aeadSealed = new byte[Size + AeadAlgorithm.ChaCha20Poly1305.TagSize];
        // Imported once here, so the limit's figure holds no key import; our ciphers take the raw
        // key bytes on each call.
        m_aeadKey = Key.Import(AeadAlgorithm.ChaCha20Poly1305, m_key, KeyBlobFormat.RawSymmetricKey);
    }

    [GlobalCleanup]
    public void Cleanup() => m_aeadKey.Dispose();

    [Benchmark(Baseline = true, Description = "libsodium AEAD (limit)")]
    public bool LimitAead()
    {
        // The default argument is empty associated data, so only the Size bytes and the tag are
        // processed, without a header.
        AeadAlgorithm.ChaCha20Poly1305.Encrypt(m_aeadKey, m_nonce, default, m_aeadPlain, m_aeadSealed);
        return AeadAlgorithm.ChaCha20Poly1305.Decrypt(m_aeadKey, m_nonce, default, m_aeadSealed, m_aeadPlain);
    }

    [Benchmark(Description = "ours, libsodium primitives")]
    public bool OursGeralt()
    {
        m_crypto.Encrypt(m_key, m_datagram, Size, HeaderSize);
        return m_crypto.Decrypt(m_key, m_datagram, m_datagram.Length, HeaderSize);
    }

    [Benchmark(Description = "ours, BouncyCastle primitives")]
    public bool OursBouncyCastle()
    {
        m_bouncyCastle.Encrypt(m_key, m_datagram, Size, HeaderSize);
        return m_bouncyCastle.Decrypt(m_key, m_datagram, m_datagram.Length, HeaderSize);
    }
}
