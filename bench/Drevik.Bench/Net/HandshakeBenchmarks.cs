/*
 * Times the two public-key costs of connecting: a key agreement, where the client's opening
 * message goes to the server and the response back to the client, and a signature made by the
 * account key and then verified. Keys and handshake objects are made once in Setup, so their
 * creation isn't measured.
 */
using BenchmarkDotNet.Attributes;
using Drevik.Net;
using Drevik.Net.Crypto;

namespace Drevik.Bench.Net;

/// <summary>One complete key agreement (both sides), and one login signature with its verification.</summary>
[MemoryDiagnoser]
public class HandshakeBenchmarks
{
    private readonly ECDHE_ECDSA m_serverKey = new();
    private readonly ECDHE_ECDSA m_account = new();
    private readonly byte[] m_accountID = Enumerable.Range(0, 16).Select(i => (byte)i).ToArray();
    private ServerHandshake m_server = null!;
    private ClientHandshake m_client = null!;
    private byte[] m_accountPublicKey = [];

    [GlobalSetup]
    public void Setup()
    {
        // Keys come first: the public keys read below and both handshake objects depend on them.
        m_serverKey.GenerateKeys();
        m_account.GenerateKeys();
        m_accountPublicKey = m_account.GetPublicKey();
        m_server = new ServerHandshake(m_serverKey);
        m_client = new ClientHandshake(m_serverKey.GetPublicKey(), SystemClock.Instance);
    }

    [Benchmark(Description = "handshake, both sides")]
    public bool Handshake()
    {
        m_server.TryRespond(m_client.Start(), 1, out byte[] response, out _);
        return m_client.TryAccept(response, out _, out _);
    }

    [Benchmark(Description = "login signature and verification")]
    public bool LoginSignature()
    {
        byte[] signature = m_account.GenerateECDSASignature(m_accountID);
        // The verifier is the server's key object, but the signature is checked against the
        // account's public key passed in.
        return m_serverKey.VerifyECDSASignature(m_accountID, signature, m_accountPublicKey);
    }
}
