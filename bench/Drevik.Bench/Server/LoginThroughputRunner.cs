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
        Console.WriteLine($"load average before: {LoadAverage.Now()}");
        CryptoLimit(Limit.Login); // warm: the first pass runs code not yet fully compiled
        CryptoLimit(Limit.OldArithmetic);
        (double limit, double limitBytes) = CryptoLimit(Limit.Login);
        (double pairLimit, _) = CryptoLimit(Limit.WithEphemeralPair);
        (double oneKeyLimit, _) = CryptoLimit(Limit.OneKey);
        (double oldLimit, double oldLimitBytes) = CryptoLimit(Limit.OldArithmetic);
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
            string loadDuring = LoadAverage.Now();
            (double limitAgain, _) = CryptoLimit(Limit.Login);
            (double pairLimitAgain, _) = CryptoLimit(Limit.WithEphemeralPair);
            (double oneKeyLimitAgain, _) = CryptoLimit(Limit.OneKey);
            (double oldLimitAgain, _) = CryptoLimit(Limit.OldArithmetic);
            double meanLimit = (limit + limitAgain) / 2;
            double meanPairLimit = (pairLimit + pairLimitAgain) / 2;
            double meanOldLimit = (oldLimit + oldLimitAgain) / 2;
            Console.WriteLine($"crypto limit (ECDH + sign + verify under another account's key each time, one thread): {limit:F0}/s, after the run {limitAgain:F0}/s");
            Console.WriteLine($"the same with the handshake's ephemeral pair made each time, as the server's answer does: {pairLimit:F0}/s, after the run {pairLimitAgain:F0}/s");
            Console.WriteLine($"the same verifying under one key throughout: {oneKeyLimit:F0}/s, after the run {oneKeyLimitAgain:F0}/s");
            Console.WriteLine($"the old arithmetic's limit (the library's big integers, ECDH + sign + verify as the first): {oldLimit:F0}/s, after the run {oldLimitAgain:F0}/s");
            Console.WriteLine($"logins over loopback to the standalone server ({ClientThreads} client threads): {loginsPerSecond:F0}/s");
            Console.WriteLine(
                $"ratio to the limit: {loginsPerSecond / meanLimit:F2} (with the ephemeral pair: {loginsPerSecond / meanPairLimit:F2}; " +
                $"to the old arithmetic's limit: {loginsPerSecond / meanOldLimit:F2}; to the one-key figure: {loginsPerSecond / ((oneKeyLimit + oneKeyLimitAgain) / 2):F2})");
            Console.WriteLine($"handshakes timed out and tried again: {s_handshakeRetries}");
            Console.WriteLine(
                $"CPU per login: server {serverMs:F2} ms, clients {clientsMs:F2} ms; limit {1000 / meanLimit:F2} ms, with the pair {1000 / meanPairLimit:F2} ms, " +
                $"old arithmetic {1000 / meanOldLimit:F2} ms; server to the limit {serverMs * meanLimit / 1000:F2}, " +
                $"to the limit with the pair {serverMs * meanPairLimit / 1000:F2}, to the old limit {serverMs * meanOldLimit / 1000:F2}");
            Console.WriteLine(
                $"allocated per limit round (the server's crypto of a login, one thread): {limitBytes / 1024:F1} KiB, with the old arithmetic " +
                $"{oldLimitBytes / 1024:F1} KiB; per login in the clients' process: {clientsKiB:F1} KiB");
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
    /// under the key of its account, which the verifier decodes anew (<see cref="Limit.Login"/>); the other kinds
    /// of round are described with <see cref="Limit"/>.
    /// </summary>
    /// <returns>The rounds per second and the bytes each round allocated.</returns>
    private static (double PerSecond, double BytesPerRound) CryptoLimit(Limit kind)
    {
        const int Count = 200;
        var serverKey = new ECDHE_ECDSA();
        serverKey.GenerateKeys();
        var oldServerKey = new LibraryLoginCrypto();
        var handshakeKeys = new ECDHE_ECDSA();
        byte[] id = new byte[16];
        var accounts = new (byte[] Key, byte[] Signature)[kind == Limit.OneKey ? 1 : Count];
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
            bool verified;
            switch (kind)
            {
                case Limit.OldArithmetic:
                    oldServerKey.Agreement(peerKey);
                    oldServerKey.Sign(peerKey);
                    verified = LibraryLoginCrypto.VerifyWithStoredKey(id, signature, key);
                    break;
                case Limit.WithEphemeralPair:
                    (byte[] ephemeralPublic, byte[] ephemeralPrivate) = handshakeKeys.CreateAgreementKeys();
                    handshakeKeys.Agreement(ephemeralPrivate, peerKey);
                    serverKey.GenerateECDSASignature(ephemeralPublic);
                    verified = new ECDHE_ECDSA().VerifyECDSASignatureWithStoredKey(id, signature, key);
                    break;
                default:
                    serverKey.Agreement(peerKey);
                    serverKey.GenerateECDSASignature(peerKey);
                    verified = kind == Limit.OneKey
                        ? serverKey.VerifyECDSASignature(id, signature, key)
                        : new ECDHE_ECDSA().VerifyECDSASignatureWithStoredKey(id, signature, key);
                    break;
            }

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

    private static int PeerCount(GameServer server) =>
        server.Invoke(sessions => sessions.LoggedInCount).GetAwaiter().GetResult();

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private enum Limit
    {
        /// <summary>As a login verifies: under another account's key each round, decoded anew.</summary>
        Login,

        /// <summary>As <see cref="Login"/>, with the ephemeral pair the server's handshake answer makes and agrees with.</summary>
        WithEphemeralPair,

        /// <summary>Every round verifies under the same key, kept checked (the figure this runner gave first).</summary>
        OneKey,

        /// <summary>As <see cref="Login"/>, on the library's big integers as the game did it before.</summary>
        OldArithmetic,
    }
}
