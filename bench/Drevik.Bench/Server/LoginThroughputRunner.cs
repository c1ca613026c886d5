using System.Diagnostics;
using System.Globalization;
using System.Net;
using Drevik.Net.Crypto;
using Drevik.Server;
using Drevik.Testing;

namespace Drevik.Bench.Server;

/// <summary>
/// Logins per second over loopback UDP against the real server, each a fresh handshake, signature check and
/// SQLite lookup, beside the bare cryptography one login needs, measured in the same run; then the server's
/// memory per connected idle peer.
/// </summary>
/// <remarks>
/// The logins go to the standalone server in a process of its own, as in production, so the clients' half of
/// the cryptography does not share its heap and its collector.
/// </remarks>
/// <example><c>dotnet run -c Release --project bench/Drevik.Bench -- login-throughput</c></example>
public static class LoginThroughputRunner
{
    private const int Accounts = 64;
    private const int WarmRounds = 16;
    private const int Rounds = 12;
    private const int ClientThreads = 16;
    private const int IdlePeers = 300;

    /// <summary>Beyond the 10 s connection time-out: a login still open by then is stuck.</summary>
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(15);

    /// <summary>New accounts at once: the server checks no more new keys at once (half its cores) and refuses the rest as busy.</summary>
    private static readonly int s_accountThreads = Math.Max(1, Environment.ProcessorCount / 2);

    private static int s_handshakeRetries;

    public static void Run()
    {
        using var folder = new TempFolder();
        Console.WriteLine($"load average before: {LoadAverage()}");
        CryptoLimitPerSecond(oneKey: false); // warm: the first pass runs code not yet fully compiled
        (double limit, double limitBytes) = CryptoLimitPerSecond(oneKey: false);
        (double oneKeyLimit, _) = CryptoLimitPerSecond(oneKey: true);
        using (StandaloneServer standalone = StandaloneServer.Start(folder, accountsPerAddressPerHour: Accounts))
        {
            string[] credentials = [.. Enumerable.Range(0, Accounts).Select(i => folder.File($"c{i}.pb"))];

            // Accounts first, so the measured logins are logins only; then rounds to warm both processes up
            // (tiered compilation, the thread pool), which otherwise halve the first round.
            RunLogins(standalone.EndPoint, standalone.PublicKey, credentials, s_accountThreads);
            for (int round = 0; round < WarmRounds; round++)
            {
                RunLogins(standalone.EndPoint, standalone.PublicKey, credentials, ClientThreads);
            }

            var clock = Stopwatch.StartNew();
            TimeSpan serverBefore = standalone.ProcessorTime;
            TimeSpan clientsBefore = Process.GetCurrentProcess().TotalProcessorTime;
            long clientsAllocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
            for (int round = 0; round < Rounds; round++)
            {
                RunLogins(standalone.EndPoint, standalone.PublicKey, credentials, ClientThreads);
            }

            double loginsPerSecond = Accounts * Rounds / clock.Elapsed.TotalSeconds;
            double serverMs = (standalone.ProcessorTime - serverBefore).TotalMilliseconds / (Accounts * Rounds);
            double clientsMs = (Process.GetCurrentProcess().TotalProcessorTime - clientsBefore).TotalMilliseconds / (Accounts * Rounds);
            double clientsKiB = (GC.GetTotalAllocatedBytes(precise: true) - clientsAllocatedBefore) / 1024.0 / (Accounts * Rounds);
            string loadDuring = LoadAverage();
            (double limitAgain, _) = CryptoLimitPerSecond(oneKey: false);
            (double oneKeyLimitAgain, _) = CryptoLimitPerSecond(oneKey: true);
            Console.WriteLine($"crypto limit (ECDH + sign + verify under another account's key each time, one thread): {limit:F0}/s, after the run {limitAgain:F0}/s");
            Console.WriteLine($"the same verifying under one key throughout: {oneKeyLimit:F0}/s, after the run {oneKeyLimitAgain:F0}/s");
            Console.WriteLine($"logins over loopback to the standalone server ({ClientThreads} client threads): {loginsPerSecond:F0}/s");
            Console.WriteLine($"ratio to the limit: {loginsPerSecond / ((limit + limitAgain) / 2):F2} (to the one-key figure: {loginsPerSecond / ((oneKeyLimit + oneKeyLimitAgain) / 2):F2})");
            Console.WriteLine($"handshakes timed out and tried again: {s_handshakeRetries}");
            Console.WriteLine($"CPU per login: server {serverMs:F2} ms, clients {clientsMs:F2} ms; limit {2000 / (limit + limitAgain):F2} ms; server to limit {serverMs * (limit + limitAgain) / 2000:F2}");
            Console.WriteLine($"allocated per limit round (the server's crypto of a login, one thread): {limitBytes / 1024:F1} KiB; per login in the clients' process: {clientsKiB:F1} KiB");
            Console.WriteLine($"load average at the end of the logins: {loadDuring}");
        }

        // Now and then a pass also counts what the process adds for itself meanwhile (threads joining the pool,
        // with their caches), which stays; the median of three passes leaves such a pass out.
        double[] idle = [.. Enumerable.Range(0, 3).Select(pass => IdleBytesPerPeer(folder, pass) / 1024.0)];
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"memory per idle peer: {idle.Order().ElementAt(1):F1} KiB (median of {string.Join(", ", idle.Select(kib => kib.ToString("F1", CultureInfo.InvariantCulture)))})"));
    }

    /// <summary>Every credentials file logs in once, spread over client threads, each client its own connection.</summary>
    private static void RunLogins(IPEndPoint server, string publicKey, string[] credentials, int threads)
    {
        Parallel.ForEach(credentials, new ParallelOptions { MaxDegreeOfParallelism = threads }, file =>
        {
            using LoginAttempt attempt = LogIn(server, publicKey, file);
        });
    }

    /// <summary>
    /// Logs one client in. A handshake lost on a loaded machine (the client gives up after 3 s, as it must) is
    /// tried again, as the game's network session would, and counted; anything else that fails ends the run.
    /// </summary>
    private static LoginAttempt LogIn(IPEndPoint server, string publicKey, string credentialsFile)
    {
        while (true)
        {
            LoginAttempt attempt = LoginAttempt.Run(server, publicKey, credentialsFile, s_patience);
            switch (attempt.Outcome)
            {
                case LoginOutcome.LoggedIn:
                    return attempt;
                case LoginOutcome.HandshakeTimedOut:
                    Interlocked.Increment(ref s_handshakeRetries);
                    attempt.Dispose();
                    break;
                default:
                    attempt.Dispose();
                    throw new TimeoutException($"Login did not complete: {attempt.Outcome}; {attempt.LogLine}");
            }
        }
    }

    /// <summary>
    /// Rounds of one ECDH, one signature and one verification per second on one warm thread. Each login verifies
    /// under the key of its account, for which the verifier builds its tables anew; with <paramref name="oneKey"/>
    /// every round verifies under the same key, whose tables are then built once (the figure this runner gave
    /// first, kept beside the other).
    /// </summary>
    /// <returns>The rounds per second and the bytes each round allocated.</returns>
    private static (double PerSecond, double BytesPerRound) CryptoLimitPerSecond(bool oneKey)
    {
        const int Count = 200;
        var serverKey = new ECDHE_ECDSA();
        serverKey.GenerateKeys();
        byte[] id = new byte[16];
        var accounts = new (byte[] Key, byte[] Signature)[oneKey ? 1 : Count];
        for (int i = 0; i < accounts.Length; i++)
        {
            var account = new ECDHE_ECDSA();
            account.GenerateKeys();
            accounts[i] = (account.GetPublicKey(), account.GenerateECDSASignature(id));
        }

        byte[] peerKey = accounts[0].Key;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Count; i++)
        {
            (byte[] key, byte[] signature) = accounts[i % accounts.Length];
            serverKey.Agreement(peerKey);
            serverKey.GenerateECDSASignature(peerKey);
            bool verified = oneKey
                ? serverKey.VerifyECDSASignature(id, signature, key)
                : new ECDHE_ECDSA().VerifyECDSASignatureWithStoredKey(id, signature, key);
            if (!verified)
            {
                throw new InvalidOperationException("A signature of the limit's run did not verify");
            }
        }

        double perSecond = Count / clock.Elapsed.TotalSeconds;
        return (perSecond, (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)Count);
    }

    /// <summary>
    /// Logs in <see cref="IdlePeers"/> clients to a server in this process and drops them without a word: the
    /// server keeps each peer until its time-out, so what the heap grew by, once the clients are collected, is
    /// what idle peers hold. Each <paramref name="pass"/> has a data folder and accounts of its own.
    /// </summary>
    private static double IdleBytesPerPeer(TempFolder folder, int pass)
    {
        var settings = new ServerSettings
        {
            BindAddress = "127.0.0.1",
            GamePort = 0,
            HttpPort = 0,
            MaxClients = 10_000,
            AccountsPerAddressPerHour = 1_000_000,
            BaseFolder = folder.Path,
            DataFolder = $"embedded{pass}",
        };
        using GameServer server = GameServer.Start(settings, new RecordingLogger());
        string[] credentials = [.. Enumerable.Range(0, IdlePeers).Select(i => folder.File($"idle{pass}-{i}.pb"))];

        // Warm: every thread has its buffers and the tables their size, so only the peers are left to count.
        RunLogins(server.GameEndPoint, server.PublicKey, credentials, s_accountThreads);
        RunLogins(server.GameEndPoint, server.PublicKey, credentials, ClientThreads);
        int before = PeerCount(server);
        long heapBefore = Heap();
        Parallel.ForEach(credentials, new ParallelOptions { MaxDegreeOfParallelism = ClientThreads }, file =>
        {
            LogIn(server.GameEndPoint, server.PublicKey, file).Client.Dispose();
        });
        long heapAfter = Heap();
        int peers = PeerCount(server) - before;
        Console.WriteLine($"idle peers held: {peers}");
        return (heapAfter - heapBefore) / (double)peers;
    }

    /// <summary>The 1, 5 and 15 minute load averages: the machine is shared, so every figure goes with them.</summary>
    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    private static int PeerCount(GameServer server) =>
        server.Invoke(sessions => sessions.LoggedInCount).GetAwaiter().GetResult();

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
