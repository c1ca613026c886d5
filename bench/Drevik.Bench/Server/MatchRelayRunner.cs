using System.Diagnostics;
using System.Net;
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Net.Client;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;
using Drevik.Server;
using Drevik.Server.Instances;
using Drevik.Server.Match;
using Drevik.Testing;

namespace Drevik.Bench.Server;

/// <summary>
/// Matches of eight on the real server over loopback UDP, two headless clients and six bots each, every client
/// reporting its movement at 50 Hz, from 8 to 256 players. Measured per size: the server threads' CPU per
/// player and tick (against the first size's run without the check) and the relay time of the clients' samples,
/// from the sender's sample time to the other client's receipt on the synchronised clock (against the 20 ms
/// tick). Each size runs with the server's movement check off and on, the clients walking small circles round
/// their spawns, so the check's cost is the ratio of the two in the same run. The sizes may be named, and each
/// run off and on alternately several rounds, for the median of the ratio.
/// </summary>
/// <example><c>dotnet run -c Release --project bench/Drevik.Bench -- match-relay [sizes, e.g. 64,256] [rounds]</c></example>
public static class MatchRelayRunner
{
    private const int MatchSize = 8;
    private const int ClientsPerMatch = 2;
    private const double Seconds = 8;
    private static readonly int[] s_sizes = [8, 16, 32, 64, 128, 256];

    public static void Run(string[] args)
    {
        int[] sizes = args.Length > 1 ? [.. args[1].Split(',').Select(size => int.Parse(size) / MatchSize * MatchSize).Where(size => size > 0)] : s_sizes;
        int rounds = args.Length > 2 ? Math.Max(1, int.Parse(args[2])) : 1;
        using var folder = new TempFolder();
        var log = new RecordingLogger();
        var settings = new ServerSettings
        {
            BindAddress = "127.0.0.1", GamePort = 0, HttpPort = 0, BuildKey = "bench", Debug = true,
            MaxClients = 1024, AccountsPerAddressPerHour = 1_000_000, BaseFolder = folder.Path,
        };
        using GameServer server = GameServer.Start(settings, log);
        Console.WriteLine("players  clients  bots  check  server CPU/player-tick  ratio to first  check/none  server cores  tick  relay p50  relay p99  p99/tick");
        double? baseline = null;
        foreach (int players in sizes)
        {
            var ratios = new List<double>();
            for (int round = 0; round < rounds; round++)
            {
                double? withoutCheck = null;
                foreach (bool check in new[] { false, true })
                {
                    Result result = RunSize(server, folder, players, check);
                    baseline ??= result.MicrosPerPlayerTick;
                    withoutCheck ??= result.MicrosPerPlayerTick;
                    if (check)
                    {
                        ratios.Add(result.MicrosPerPlayerTick / withoutCheck.Value);
                    }

                    Console.WriteLine($"{players,7}  {result.Clients,7}  {players - result.Clients,4}  {(check ? "on" : "off"),5}" +
                        $"  {result.MicrosPerPlayerTick,18:F1} us  {result.MicrosPerPlayerTick / baseline.Value,12:F2}" +
                        $"  {result.MicrosPerPlayerTick / withoutCheck.Value,10:F2}  {result.Cores,12:F2}  {result.TickMs,4:F1} ms" +
                        $"  {result.P50,6:F2} ms  {result.P99,6:F2} ms  {result.P99 / 20.0,8:F2}  corrected {result.Corrections}");
                }
            }

            if (rounds > 1)
            {
                double[] sorted = [.. ratios.Order()];
                Console.WriteLine($"{players} players: check/none over {rounds} rounds {string.Join(", ", ratios.Select(ratio => ratio.ToString("F3")))}," +
                    $" median {Percentile(sorted, 0.5):F3}");
            }
        }
    }

    private sealed record Result(int Clients, double MicrosPerPlayerTick, double Cores, double P50, double P99, double TickMs, int Corrections);

    private static Result RunSize(GameServer server, TempFolder folder, int players, bool check)
    {
        int matches = players / MatchSize;
        var clients = new List<UDPClient>();
        try
        {
            for (int i = 0; i < matches * ClientsPerMatch; i++)
            {
                clients.Add(Join(server, folder.File($"p{i}.pb")));
            }

            var rigs = new List<Rig>();
            for (int m = 0; m < matches; m++)
            {
                UDPClient[] pair = [clients[2 * m], clients[2 * m + 1]];
                string id = server.Instances.Invoke(director => StartMatch(director, pair, check)).GetAwaiter().GetResult();
                rigs.AddRange(pair.Select(client => new Rig(client, id)));
            }

            RunUntil(rigs, () => rigs.All(rig => rig.CharacterID is not null && rig.FrameBase != 0), TimeSpan.FromSeconds(30));
            HashSet<byte>[] humans = [.. rigs.Select(rig => rigs.Where(other => other.MatchID == rig.MatchID && other != rig)
                .Select(other => other.CharacterID!.Value).ToHashSet())];
            for (int i = 0; i < rigs.Count; i++)
            {
                rigs[i].Humans = humans[i];
            }

            RunFor(rigs, TimeSpan.FromSeconds(1));
            rigs.ForEach(rig => rig.Latencies.Clear());
            double cpuBefore = ServerCpuSeconds();
            var clock = Stopwatch.StartNew();
            RunFor(rigs, TimeSpan.FromSeconds(Seconds));
            double elapsed = clock.Elapsed.TotalSeconds;
            double cpu = ServerCpuSeconds() - cpuBefore;
            double[] latencies = [.. rigs.SelectMany(rig => rig.Latencies).Order()];
            double tickMs = server.Instances.Invoke(director =>
            {
                var watch = Stopwatch.StartNew();
                for (int i = 0; i < 10; i++)
                {
                    director.Tick();
                }

                return watch.Elapsed.TotalMilliseconds / 10;
            }).GetAwaiter().GetResult();
            int corrections = server.Instances.Invoke(director => director.Instances.OfType<MatchInstance>()
                .Sum(match => match.Players.Values.Sum(player => player.Movement.Corrections))).GetAwaiter().GetResult();
            server.Instances.Invoke(director =>
            {
                foreach (Instance instance in director.Instances.OfType<MatchInstance>())
                {
                    foreach (InstanceMember member in instance.Members.ToArray())
                    {
                        if (member.IsBot)
                        {
                            director.RemoveBot(member);
                        }
                        else
                        {
                            director.Move(member, director.Lobby);
                        }
                    }
                }

                return 0;
            }).GetAwaiter().GetResult();
            double ticks = elapsed * 50;
            return new Result(clients.Count, cpu * 1e6 / (players * ticks), cpu / elapsed,
                Percentile(latencies, 0.5), Percentile(latencies, 0.99), tickMs, corrections);
        }
        finally
        {
            clients.ForEach(client => client.Dispose());
        }
    }

    private static string StartMatch(InstanceDirector director, UDPClient[] pair, bool check)
    {
        MatchContext context = GameInstances.CreateContext(debug: true, director.Logger, checkMovement: check);
        InstanceRow level = director.FindRow("Kilnyard.TDM")!;
        var rules = new MatchRuleRow
        {
            IDText = "Bench", Mode = level.Rules!.Mode, Countdown = 0, Length = 3600, RespawnDelay = 1,
            KillZoneScoreDuration = 5, InvulnerabilityDurationOnSpawn = 1,
        };
        var row = new InstanceRow { ID = level.ID, IDText = level.IDText, Enabled = true, Scene = level.Scene, Rules = rules };
        MatchInstance match = director.Create(row, (id, frameBase) => new MatchInstance(row, id, frameBase, context, seed: 1));
        match.Expect(pair[0].UserID, Teams.Blue);
        match.Expect(pair[1].UserID, Teams.Red);
        match.AddBots((MatchSize - ClientsPerMatch) / 2, Teams.Blue);
        match.AddBots((MatchSize - ClientsPerMatch) / 2, Teams.Red);
        foreach (UDPClient client in pair)
        {
            director.Move(director.FindMember(client.UserID)!, match);
        }

        return match.ID;
    }

    private static UDPClient Join(GameServer server, string credentials)
    {
        var client = new UDPClient(new RecordingLogger(), codec => MessageCatalogue.Register(codec));
        client.Connect(IPAddress.Loopback, server.GameEndPoint.Port, server.PublicKey, "bench", credentials);
        RunUntil([client], () => client.CurrentState == ClientState.Connected && client.IsTimeSyncReady, TimeSpan.FromSeconds(30));
        bool inLobby = false;
        void Placed(JoiningInstance joining)
        {
            client.Send(new InstanceLoaded { InstanceID = joining.InstanceID }, Channel.Type.Reliable);
            inLobby = true;
        }

        client.Listen<JoiningInstance>(Placed);
        client.Send(new Hello(), Channel.Type.Reliable);
        RunUntil([client], () => inLobby, TimeSpan.FromSeconds(30));
        client.RemoveListener<JoiningInstance>(Placed);
        return client;
    }

    /// <summary>Sends each client's sample every 20 ms and polls every client in between, for <paramref name="time"/>.</summary>
    private static void RunFor(List<Rig> rigs, TimeSpan time)
    {
        var clock = Stopwatch.StartNew();
        TimeSpan nextSend = TimeSpan.Zero;
        while (clock.Elapsed < time)
        {
            if (clock.Elapsed >= nextSend)
            {
                nextSend += TimeSpan.FromMilliseconds(20);
                rigs.ForEach(rig => rig.SendSample());
            }

            rigs.ForEach(rig => rig.Client.Update());
            Thread.Sleep(0);
        }
    }

    private static void RunUntil(IReadOnlyList<Rig> rigs, Func<bool> done, TimeSpan limit) =>
        RunUntil(rigs.Select(rig => rig.Client).ToList(), done, limit);

    private static void RunUntil(IReadOnlyList<UDPClient> clients, Func<bool> done, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > limit)
            {
                throw new TimeoutException("The bench setup did not finish in time");
            }

            foreach (UDPClient client in clients)
            {
                client.Update();
            }

            Thread.Sleep(1);
        }
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    /// <summary>User and system time of the server's own threads (loops, receive, service), from the kernel's accounting.</summary>
    private static double ServerCpuSeconds()
    {
        double ticks = 0;
        foreach (string task in Directory.GetDirectories("/proc/self/task"))
        {
            try
            {
                string name = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                if (!name.StartsWith("Server loop", StringComparison.Ordinal) && !name.StartsWith("Drevik server", StringComparison.Ordinal))
                {
                    continue;
                }

                string stat = File.ReadAllText(Path.Combine(task, "stat"));
                string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks += long.Parse(fields[11]) + long.Parse(fields[12]);
            }
            catch (IOException)
            {
                // The thread ended meanwhile.
            }
        }

        return ticks / 100.0;
    }

    /// <summary>One client in a match: its character, and the relay times of the other client's samples it saw.</summary>
    private sealed class Rig
    {
        public Rig(UDPClient client, string matchID)
        {
            Client = client;
            MatchID = matchID;
            client.Listen<JoiningInstance>(joining =>
            {
                if (joining.InstanceID == MatchID)
                {
                    FrameBase = joining.FrameBaseTick;
                    Client.Send(new InstanceLoaded { InstanceID = MatchID }, Channel.Type.Reliable);
                }
            });
            client.Listen<SpawnCharacter>(spawn =>
            {
                if (spawn.PlayerID == Client.UserID)
                {
                    CharacterID = spawn.CharacterID;
                    m_position = spawn.Position.ToEngine();
                }
            });
            client.Listen<PhysUpdate>(Received);
            client.Listen<PhysUpdateBundle>(bundle => Array.ForEach(bundle.Updates, Received));
        }

        public UDPClient Client { get; }

        public string MatchID { get; }

        public long FrameBase { get; private set; }

        public byte? CharacterID { get; private set; }

        public HashSet<byte> Humans { get; set; } = [];

        public List<double> Latencies { get; } = [];

        /// <summary>Radius of the circle a client walks round its spawn, and how fast it turns (2 m/s along it).</summary>
        private const float Circle = 0.5f;
        private const float Turn = 4f;

        private System.Numerics.Vector3 m_position;

        public void SendSample()
        {
            if (CharacterID is not { } id || FrameBase == 0)
            {
                return;
            }

            uint timestamp = (uint)((Client.ServerTime.Ticks - FrameBase) / 1000);
            float angle = timestamp / 1e6f * Turn;
            System.Numerics.Vector3 feet = m_position + new System.Numerics.Vector3(MathF.Cos(angle) - 1f, 0f, MathF.Sin(angle)) * Circle;
            Client.Send(new PhysUpdate { ID = id, Timestamp = timestamp, X = feet.X, Y = feet.Y, Z = feet.Z },
                Channel.Type.Unreliable);
        }

        private void Received(PhysUpdate update)
        {
            if (Humans.Contains(update.ID))
            {
                Latencies.Add((Client.ServerTime.Ticks - FrameBase - update.Timestamp * 1000L) / 1e6);
            }
        }
    }
}
