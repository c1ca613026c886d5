using System.Diagnostics;
using Drevik.Net;
using Drevik.Net.Client;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol;
using Drevik.Protocol.Progression;
using Drevik.Server;
using Drevik.Testing;

namespace Drevik.Bench.Server;

/// <summary>
/// What the progression silo adds to a server's start, in one process: the time to bind and answer a login (which
/// needs no grain) beside the time until the silo is up and the first Hello is answered with the player's profile.
/// The first round is cold (nothing compiled yet, as in the game's first start); the median of the later ones is warm.
/// </summary>
/// <example><c>dotnet run -c Release --project bench/Drevik.Bench -- server-start</c></example>
public static class ServerStartRunner
{
    private const int Rounds = 7;
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(30);

    public static void Run()
    {
        Console.WriteLine($"load average before: {LoadAverage.Now()}");
        var started = new List<double>();
        var loggedIn = new List<double>();
        var siloUp = new List<double>();
        var profile = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            (double start, double login, double silo, double info) = Round();
            started.Add(start);
            loggedIn.Add(login);
            siloUp.Add(silo);
            profile.Add(info);
        }

        Console.WriteLine($"cold: started {started[0]:F1} ms, logged in {loggedIn[0]:F1} ms, silo up {siloUp[0]:F1} ms, " +
            $"profile after Hello {profile[0]:F1} ms ({profile[0] / loggedIn[0]:F2}x the login)");
        Console.WriteLine($"warm: started {Median(started):F1} ms, logged in {Median(loggedIn):F1} ms, silo up {Median(siloUp):F1} ms, " +
            $"profile after Hello {Median(profile):F1} ms ({Median(profile) / Median(loggedIn):F2}x the login)");
        Console.WriteLine($"load average after: {LoadAverage.Now()}");
    }

    /// <summary>Milliseconds from the start call: started, a login answered, the silo up, the profile after Hello.</summary>
    private static (double Started, double LoggedIn, double SiloUp, double Profile) Round()
    {
        using var folder = new TempFolder();
        var settings = new ServerSettings
        {
            BindAddress = "127.0.0.1", GamePort = 0, HttpPort = 0, BuildKey = "bench", BaseFolder = folder.Path,
        };
        var clock = Stopwatch.StartNew();
        using GameServer server = GameServer.Start(settings, new RecordingLogger());
        double started = clock.Elapsed.TotalMilliseconds;
        double siloUp = 0;
        server.ProgressionStarted.ContinueWith(_ => siloUp = clock.Elapsed.TotalMilliseconds, TaskScheduler.Default);

        using var client = new UDPClient(new RecordingLogger(), codec => MessageCatalogue.Register(codec));
        PlayerInfo? info = null;
        client.Listen<PlayerInfo>(message => info = message);
        client.Connect(server.GameEndPoint.Address, server.GameEndPoint.Port, server.PublicKey, "bench", folder.File("client.pb"));
        RunUntil(client, clock, () => client.CurrentState == ClientState.Connected);
        double loggedIn = clock.Elapsed.TotalMilliseconds;
        client.Send(new Hello(), Channel.Type.Reliable);
        RunUntil(client, clock, () => info is not null);
        double profile = clock.Elapsed.TotalMilliseconds;
        server.ProgressionStarted.GetAwaiter().GetResult();
        server.Stop();
        return (started, loggedIn, siloUp, profile);
    }

    private static void RunUntil(UDPClient client, Stopwatch clock, Func<bool> done)
    {
        while (!done())
        {
            if (clock.Elapsed > s_limit)
            {
                throw new TimeoutException($"Not done in {s_limit.TotalSeconds} s");
            }

            client.Update();
            Thread.Sleep(1);
        }
    }

    private static double Median(List<double> times) => times.Skip(1).Order().ElementAt((times.Count - 1) / 2);
}
