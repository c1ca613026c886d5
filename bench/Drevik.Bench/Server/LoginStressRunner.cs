using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Drevik.Server;
using Drevik.Testing;

namespace Drevik.Bench.Server;

/// <summary>
/// Many clients logging in again and again, at once, against a server in this process, optionally through
/// the impairment proxy dropping a share of all datagrams (handshakes included): counts how each login
/// ended. A lost handshake ends in the client's time-out; a login that neither completes nor ends is a fault.
/// </summary>
/// <example><c>dotnet run -c Release --project bench/Drevik.Bench -- login-stress [threads] [seconds] [loss]</c></example>
public static class LoginStressRunner
{
    private const int AccountsPerThread = 4;
    private const int ReportedLogs = 5;

    /// <summary>Beyond the 10 s connection time-out: a login still open by then is stuck.</summary>
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(15);

    public static void Run(string[] args)
    {
        int threads = args.Length > 1 ? int.Parse(args[1]) : 48;
        double seconds = args.Length > 2 ? double.Parse(args[2]) : 30;
        double loss = args.Length > 3 ? double.Parse(args[3]) : 0;
        using var folder = new TempFolder();
        var settings = new ServerSettings
        {
            BindAddress = "127.0.0.1",
            GamePort = 0,
            HttpPort = 0,
            MaxClients = 10_000,
            AccountsPerAddressPerHour = 1_000_000,
            BaseFolder = folder.Path,
            DataFolder = "server",
        };
        using GameServer server = GameServer.Start(settings, new RecordingLogger());
        using ImpairmentProxy? proxy = loss > 0
            ? new ImpairmentProxy(server.GameEndPoint, seed: 5) { Conditions = new LinkConditions { Loss = loss } }
            : null;
        IPEndPoint target = proxy?.EndPoint ?? server.GameEndPoint;

        var outcomes = new ConcurrentDictionary<LoginOutcome, int>();
        var faults = new ConcurrentQueue<string>();
        var clock = Stopwatch.StartNew();

        // Threads of their own: clients blocked on the pool's threads would starve the server's work there
        // (its signature checks), which a real server shares with no one.
        Thread[] clients = [.. Enumerable.Range(0, threads).Select(thread => new Thread(() =>
        {
            for (int i = 0; clock.Elapsed.TotalSeconds < seconds; i++)
            {
                string credentials = folder.File($"t{thread}-{i % AccountsPerThread}.pb");
                using LoginAttempt attempt = LoginAttempt.Run(target, server.PublicKey, credentials, s_patience);
                outcomes.AddOrUpdate(attempt.Outcome, 1, (_, count) => count + 1);
                if (attempt.Outcome is LoginOutcome.Stalled or LoginOutcome.EndedInLogin)
                {
                    faults.Enqueue($"{attempt.Outcome} after {attempt.Took.TotalSeconds:F1} s: {attempt.LogLine}");
                }
            }
        }) { IsBackground = true, Name = $"Login client {thread}" })];
        foreach (Thread client in clients)
        {
            client.Start();
        }

        foreach (Thread client in clients)
        {
            client.Join();
        }

        Console.WriteLine($"{threads} client threads, {seconds:F0} s, loss {loss:P0} each way; load average at the end {LoadAverage.Now()}");
        foreach ((LoginOutcome outcome, int count) in outcomes.OrderBy(pair => pair.Key))
        {
            Console.WriteLine($"{outcome}: {count}");
        }

        foreach (string fault in faults.Take(ReportedLogs))
        {
            Console.WriteLine(fault);
        }
    }
}
