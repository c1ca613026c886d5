/*
 * Measures what one login costs the server without sockets, beside the cryptography alone. Setup
 * makes the key pairs, fills a SQLite store in a temporary folder, and prepares one handshake
 * request and one signed login, which the benchmarks then reuse unchanged. The two limit
 * benchmarks use only the keys, while ServerLogin passes the prepared messages straight to the
 * handshake and the session host. Both sides share the server key and the account's signature, so
 * their times can be compared.
 */
using System.Net;
using BenchmarkDotNet.Attributes;
using Drevik.Net;
using Drevik.Net.Crypto;
using Drevik.Net.InternalProtocol;
using Drevik.Server;
using Drevik.Server.Accounts;
using Drevik.Server.Sessions;
using Drevik.Server.Store;
using Drevik.Testing;

namespace Drevik.Bench.Server;

/// <summary>
/// The server's cost of one login, in process: a fresh handshake answer, then the login through the session
/// logic with its SQLite lookup and signature check; against the bare cryptography a login needs.
/// </summary>
[MemoryDiagnoser]
public class LoginBenchmarks
{
    private readonly ECDHE_ECDSA m_serverKey = new();
    private readonly ECDHE_ECDSA m_account = new();
    private readonly ECDHE_ECDSA m_peer = new();
    private TempFolder m_folder = null!;
    private ServerDatabase m_database = null!;
    private SessionHost m_host = null!;
    private ServerHandshake m_handshake = null!;
    private byte[] m_request = [];
    private byte[] m_peerPublicKey = [];
    private byte[] m_accountPublicKey = [];
    private LoginAccount m_login = null!;
    /// <summary>
    /// Incremented before use, so ids run 1, 2, 3 and each ServerLogin call reaches the host as a
    /// new connection.
    /// </summary>
    private uint m_nextConnection;

    [GlobalSetup]
    public void Setup()
    {
        // Keys come first: the handshake, the request and the accounts below are all built from
        // them.
        m_serverKey.GenerateKeys();
        m_account.GenerateKeys();
        m_peer.GenerateKeys();
        m_peerPublicKey = m_peer.GetPublicKey();
        m_accountPublicKey = m_account.GetPublicKey();
        m_handshake = new ServerHandshake(m_serverKey);
        // Only the request bytes are kept; the client side is dropped, as no benchmark reads the
        // server's answer.
        m_request = new ClientHandshake(m_serverKey.GetPublicKey(), SystemClock.Instance).Start();

        m_folder = new TempFolder();
        m_database = ServerDatabase.Open(m_folder.File("server.db"));
        var accounts = new AccountStore(m_database);
        // These accounts reuse one key pair, so filling the store generates no further keys.
        for (int i = 0; i < 10_000; i++)
        {
            accounts.Create(m_account.GetPublicKey());
        }

        Account account = accounts.Create(m_accountPublicKey);
        // The signature covers the account's own ID, the same bytes the limit benchmarks verify.
        m_login = new LoginAccount
        {
            ID = account.AccountID,
            Signature = m_account.GenerateECDSASignature(account.AccountID),
            BuildKey = "dev",
        };
        m_host = new SessionHost(new ServerSettings(), accounts, new DiscardLink(), SystemClock.Instance, new RecordingLogger());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The database closes before the folder holding its file goes.
        m_database.Dispose();
        m_folder.Dispose();
    }

    /// <summary>The verification as a login makes it: the account's key decoded, its tables built anew.</summary>
    [Benchmark(Baseline = true, Description = "limit: ECDH, one signature, one verification")]
    public bool CryptoLimit()
    {
        m_serverKey.Agreement(m_peerPublicKey);
        byte[] signature = m_serverKey.GenerateECDSASignature(m_peerPublicKey);
        // The result depends on both the check and the signature, so BenchmarkDotNet consumes
        // them.
        return new ECDHE_ECDSA().VerifyECDSASignatureWithStoredKey(m_login.ID, m_login.Signature, m_accountPublicKey) && signature.Length > 0;
    }

    /// <summary>The same verifying under one kept key, whose tables are built once: no login gets that.</summary>
    [Benchmark(Description = "limit verifying under one kept key")]
    public bool CryptoLimitOneKey()
    {
        m_serverKey.Agreement(m_peerPublicKey);
        byte[] signature = m_serverKey.GenerateECDSASignature(m_peerPublicKey);
        return m_serverKey.VerifyECDSASignature(m_login.ID, m_login.Signature, m_accountPublicKey) && signature.Length > 0;
    }

    [Benchmark(Description = "server login: handshake answer, SQLite lookup, signature check")]
    public int ServerLogin()
    {
        uint id = ++m_nextConnection;
        m_handshake.TryRespond(m_request, id, out _, out _);
        m_host.OnPeerConnected(id, IPAddress.Loopback);
        // The message goes in as an object, so decoding is not part of the measured time.
        m_host.OnMessage(id, typeof(LoginAccount), m_login, SystemClock.Instance.Now);
        return m_host.LoggedInCount;
    }

    /// <summary>
    /// Swallows whatever the host sends, admits or closes, which keeps network cost out of
    /// ServerLogin.
    /// </summary>
    private sealed class DiscardLink : IPeerLink
    {
        public void Send<T>(uint connectionID, T message, Channel.Type channel)
            where T : notnull
        {
        }

        public void Admit(uint connectionID)
        {
        }

        public void Close(uint connectionID)
        {
        }
    }
}
