using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Net.Client;
using Drevik.Net.InternalProtocol;
using Drevik.Net.Sockets;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;
using Drevik.Server;
using Drevik.Server.Instances;
using Drevik.Server.Match;
using Drevik.Testing;

namespace Drevik.Bench.Server;

/// <summary>
/// Matches of eight on the real server over loopback UDP, six headless clients and two bots each, every client
/// reporting its movement at 50 Hz, from 64 to 2048 players. Measured per size: the server threads' CPU per
/// player and tick (against the first size's run without the check), the busiest server loop thread's share of a
/// core, the relay time of the clients' samples, from the sender's sample time to the other client's receipt on
/// the synchronised clock (against the 20 ms tick), and the memory per player. Each size runs with the server's
/// movement check off and on, the clients walking small circles round their spawns, so the check's cost is the
/// ratio of the two in the same run. The sizes may be named, and each run off and on alternately several rounds,
/// for the median of the ratio; the number of instance loops too (0 runs every match on the director's thread).
/// With "rewind" the clients also shoot one another and report their hits, and each size runs (the movement check
/// on) with the server's pose history and rewound hit checks off and on instead.
/// </summary>
/// <remarks>
/// The clients live in the bench's own process without receive threads, a few driver threads polling them, so
/// the memory per player counts the clients' share too; the server's CPU is its own threads' alone.
/// </remarks>
/// <example><c>dotnet run -c Release --project bench/Drevik.Bench -- match-relay [sizes, e.g. 64,256] [rounds] [loops] [rewind]</c></example>
public static class MatchRelayRunner
{
    private const int MatchSize = 8;
    private const int ClientsPerMatch = 6;
    private const double Seconds = 8;
    private const double TickMs = 20;

    /// <summary>Clients logging in at once: the endpoint lets one address hold only so many guests and handshakes.</summary>
    private const int JoiningAtOnce = 24;

    /// <summary>New accounts made at once: the server refuses more key checks at a time than half its cores.</summary>
    private static readonly int s_creatingAtOnce = Math.Max(1, Environment.ProcessorCount / 2);

    private static readonly int[] s_sizes = [64, 256, 1024, 2048];
    private static readonly int s_drivers = Math.Clamp(Environment.ProcessorCount / 3, 2, 6);

    public static void Run(string[] args)
    {
        int[] sizes = args.Length > 1 ? [.. args[1].Split(',').Select(size => int.Parse(size) / MatchSize * MatchSize).Where(size => size > 0)] : s_sizes;
        int rounds = args.Length > 2 ? Math.Max(1, int.Parse(args[2])) : 1;
        int? loops = args.Length > 3 && int.TryParse(args[3], out int count) ? count : null;
        bool rewindRuns = args.Contains("rewind");
        string switched = rewindRuns ? "rewind" : "check";
        using var folder = new TempFolder();
        var log = new RecordingLogger();
        var settings = new ServerSettings
        {
            BindAddress = "127.0.0.1", GamePort = 0, HttpPort = 0, BuildKey = "bench", Debug = true,
            MaxClients = 4096, AccountsPerAddressPerHour = 1_000_000, BaseFolder = folder.Path, InstanceLoops = loops,
        };
        using GameServer server = GameServer.Start(settings, log);
        Console.WriteLine($"{Environment.ProcessorCount} cores, {server.Instances.Loops} instance loops, {s_drivers} client driver threads;" +
            $" load average {LoadAverage()} " +
            "(a shared machine: other work may run beside)");
        Console.WriteLine($"players  clients  bots  {switched}  server CPU/player-tick  ratio to first  {switched}/none  server cores  busiest loop" +
            "  relay p50  relay p99  p99/tick  heap/player  RSS/player");
        double? baseline = null;
        foreach (int players in sizes)
        {
            (long heap, long rss) = Memory();
            List<UDPClient> clients = JoinAll(server, folder, players / MatchSize * ClientsPerMatch);
            try
            {
                var ratios = new List<double>();
                for (int round = 0; round < rounds; round++)
                {
                    double? withoutCheck = null;
                    foreach (bool check in new[] { false, true })
                    {
                        Result result = rewindRuns ? RunSize(server, clients, players, check: true, rewind: check, shoot: true)
                            : RunSize(server, clients, players, check, rewind: true, shoot: false);
                        baseline ??= result.MicrosPerPlayerTick;
                        withoutCheck ??= result.MicrosPerPlayerTick;
                        if (check)
                        {
                            ratios.Add(result.MicrosPerPlayerTick / withoutCheck.Value);
                        }

                        Console.WriteLine($"{players,7}  {clients.Count,7}  {players - clients.Count,4}  {(check ? "on" : "off"),5}" +
                            $"  {result.MicrosPerPlayerTick,18:F1} us  {result.MicrosPerPlayerTick / baseline.Value,12:F2}" +
                            $"  {result.MicrosPerPlayerTick / withoutCheck.Value,10:F2}  {result.Cores,12:F2}  {result.BusiestLoop,12:F2}" +
                            $"  {result.P50,6:F2} ms  {result.P99,6:F2} ms  {result.P99 / TickMs,8:F2}" +
                            $"  {(result.Heap - heap) / 1024.0 / players,8:F1} KB  {(result.Rss - rss) / 1024.0 / players,7:F1} KB" +
                            $"  corrected {result.Corrections}  hits taken {result.Hits} refused {result.Refused}; busiest threads {result.Busiest}; the bench's clients {result.ClientCores:F2} cores; {result.Collector}");
                    }
                }

                if (rounds > 1)
                {
                    double[] sorted = [.. ratios.Order()];
                    Console.WriteLine($"{players} players: {switched}/none over {rounds} rounds {string.Join(", ", ratios.Select(ratio => ratio.ToString("F3")))}," +
                        $" median {Percentile(sorted, 0.5):F3}");
                }
            }
            finally
            {
                clients.ForEach(client => client.Dispose());
            }

            Console.WriteLine($"  load average after {players} players: {LoadAverage()}");
        }
    }

    private sealed record Result(
        double MicrosPerPlayerTick, double Cores, double BusiestLoop, double P50, double P99, long Heap, long Rss, int Corrections,
        int Hits, int Refused, string Busiest, double ClientCores, string Collector);

    private static Result RunSize(GameServer server, List<UDPClient> clients, int players, bool check, bool rewind, bool shoot)
    {
        int matches = players / MatchSize;
        var rigs = new List<Rig>();
        try
        {
            // Every match in one go: clients left unpolled for long (one round trip to the director per match, on a
            // loaded machine) time their server out.
            UDPClient[][] teams = [.. Enumerable.Range(0, matches).Select(m => clients.GetRange(m * ClientsPerMatch, ClientsPerMatch).ToArray())];
            string[] ids = server.Instances.Invoke(director => teams.Select(team => StartMatch(director, team, check, rewind)).ToArray())
                .GetAwaiter().GetResult();
            for (int m = 0; m < matches; m++)
            {
                rigs.AddRange(teams[m].Select(client => new Rig(client, ids[m]) { Shoots = shoot }));
            }

            RunUntil([.. clients], () => rigs.All(rig => rig.CharacterID is not null && rig.FrameBase != 0), TimeSpan.FromSeconds(180));
            foreach (Rig rig in rigs)
            {
                rig.Humans = [.. rigs.Where(other => other.MatchID == rig.MatchID && other != rig).Select(other => other.CharacterID!.Value)];
            }

            List<Rig>[] drivers = [.. Enumerable.Range(0, s_drivers).Select(d => rigs.Where((_, i) => i % s_drivers == d).ToList())];
            Drive(drivers, TimeSpan.FromSeconds(1));
            rigs.ForEach(rig => rig.Latencies.Clear());
            int hitsBefore = rigs.Sum(rig => rig.Hits);
            Dictionary<string, double> cpuBefore = ServerThreadCpu();
            double processBefore = ProcessCpuSeconds();
            TimeSpan pausedBefore = GC.GetTotalPauseDuration();
            int collectionsBefore = GC.CollectionCount(0);
            var clock = Stopwatch.StartNew();
            Drive(drivers, TimeSpan.FromSeconds(Seconds));
            double elapsed = clock.Elapsed.TotalSeconds;
            Dictionary<string, double> cpuAfter = ServerThreadCpu();
            double process = ProcessCpuSeconds() - processBefore;
            double paused = (GC.GetTotalPauseDuration() - pausedBefore).TotalSeconds / clock.Elapsed.TotalSeconds;
            int collections = GC.CollectionCount(0) - collectionsBefore;
            double cpu = cpuAfter.Sum(thread => thread.Value - cpuBefore.GetValueOrDefault(thread.Key));
            double busiest = cpuAfter.Where(thread => thread.Key.Contains("Server loop", StringComparison.Ordinal))
                .Max(thread => thread.Value - cpuBefore.GetValueOrDefault(thread.Key));
            double[] latencies = [.. rigs.SelectMany(rig => rig.Latencies).Order()];
            int hits = rigs.Sum(rig => rig.Hits) - hitsBefore;
            string top = string.Join(", ", cpuAfter.Select(thread => (thread.Key, Share: (thread.Value - cpuBefore.GetValueOrDefault(thread.Key)) / elapsed))
                .OrderByDescending(thread => thread.Share).Take(3).Select(thread => $"{thread.Key[(thread.Key.IndexOf(' ') + 1)..]} {thread.Share:F2}"));
            (long heap, long rss) = Memory();
            int corrections = server.Instances.Invoke(director => director.Instances.OfType<MatchInstance>()
                .Sum(match => match.Players.Values.Sum(player => player.Movement.Corrections))).GetAwaiter().GetResult();
            int refused = server.Instances.Invoke(director => director.Instances.OfType<MatchInstance>()
                .Sum(match => match.Combat.Refusals.Values.Sum())).GetAwaiter().GetResult();
            server.Instances.Invoke(director =>
            {
                foreach (Instance instance in director.Instances.OfType<MatchInstance>().ToArray())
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
            double ticks = elapsed * 1000 / TickMs;
            return new Result(cpu * 1e6 / (players * ticks), cpu / elapsed, busiest / elapsed,
                Percentile(latencies, 0.5), Percentile(latencies, 0.99), heap, rss, corrections, hits, refused, top, (process - cpu) / elapsed,
                $"{collections} collections, paused {paused:P1} of the run");
        }
        finally
        {
            rigs.ForEach(rig => rig.Dispose());
        }
    }

    private static string StartMatch(InstanceDirector director, UDPClient[] team, bool check, bool rewind)
    {
        MatchContext shipped = GameInstances.CreateContext(debug: true, director.Logger, checkMovement: check);
        var context = new MatchContext(shipped.Config, shipped.Weapons, shipped.Arenas, shipped.BotRoster, debug: true, director.Logger)
        {
            Collectables = shipped.Collectables, CheckMovement = check, RewindHits = rewind,
        };
        InstanceRow level = director.FindRow("Kilnyard.TDM")!;
        var rules = new MatchRuleRow
        {
            IDText = "Bench", Mode = level.Rules!.Mode, Countdown = 0, Length = 3600, RespawnDelay = 1,
            KillZoneScoreDuration = 5, InvulnerabilityDurationOnSpawn = 1,
        };
        var row = new InstanceRow { ID = level.ID, IDText = level.IDText, Enabled = true, Scene = level.Scene, Rules = rules };
        MatchInstance match = director.Create(row, (id, frameBase) => new MatchInstance(row, id, frameBase, context, seed: 1));
        for (int i = 0; i < team.Length; i++)
        {
            match.Expect(team[i].UserID, i % 2 == 0 ? Teams.Blue : Teams.Red);
        }

        match.AddBots((MatchSize - ClientsPerMatch) / 2, Teams.Blue);
        match.AddBots((MatchSize - ClientsPerMatch) / 2, Teams.Red);
        foreach (UDPClient client in team)
        {
            director.Move(director.FindMember(client.UserID)!, match);
        }

        return match.ID;
    }

    /// <summary>Logs <paramref name="count"/> clients in, a few at a time, and places each into the lobby.</summary>
    private static List<UDPClient> JoinAll(GameServer server, TempFolder folder, int count)
    {
        var clients = new List<UDPClient>();
        var placed = new HashSet<UDPClient>();
        while (clients.Count < count)
        {
            List<UDPClient> wave = [];
            int atOnce = File.Exists(folder.File($"p{clients.Count}.pb")) ? JoiningAtOnce : s_creatingAtOnce;
            for (int i = 0; i < atOnce && clients.Count < count; i++)
            {
                var client = new UDPClient(new RecordingLogger(), codec => MessageCatalogue.Register(codec));
                client.Connect(new ClientSocket(AddressFamily.InterNetwork), new IPEndPoint(IPAddress.Loopback, server.GameEndPoint.Port),
                    startReceiveThread: false, server.PublicKey, "bench", folder.File($"p{clients.Count}.pb"));
                client.Listen<JoiningInstance>(joining =>
                {
                    if (placed.Add(client))
                    {
                        client.Send(new InstanceLoaded { InstanceID = joining.InstanceID }, Channel.Type.Reliable);
                    }
                });
                clients.Add(client);
                wave.Add(client);
            }

            RunUntil(clients, () => wave.All(client => client.CurrentState == ClientState.Connected && client.IsTimeSyncReady), TimeSpan.FromSeconds(60));
            wave.ForEach(client => client.Send(new Hello(), Channel.Type.Reliable));
            RunUntil(clients, () => wave.All(placed.Contains), TimeSpan.FromSeconds(60));
        }

        return clients;
    }

    /// <summary>Each driver thread sends its clients' samples every tick and polls them in between, for <paramref name="time"/>.</summary>
    private static void Drive(List<Rig>[] drivers, TimeSpan time) =>
        Parallel.ForEach(drivers, new ParallelOptions { MaxDegreeOfParallelism = drivers.Length }, rigs =>
        {
            var clock = Stopwatch.StartNew();
            TimeSpan nextSend = TimeSpan.Zero;
            while (clock.Elapsed < time)
            {
                if (clock.Elapsed >= nextSend)
                {
                    nextSend += TimeSpan.FromMilliseconds(TickMs);
                    rigs.ForEach(rig => rig.SendSample());
                }

                foreach (Rig rig in rigs)
                {
                    rig.Client.Poll();
                    rig.Client.Update();
                }

                Thread.Sleep(0);
            }
        });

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
                client.Poll();
                client.Update();
            }

            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Needs ascending input. Of 10 values, p = 0.5 takes index 5 and p = 0.99 index 9; the Min
    /// keeps p = 1 inside the array. Without samples the result is NaN, not an exception.
    /// </summary>
    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    private static string LoadAverage() => string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));

    /// <summary>The managed heap after a full collection, and the process's resident memory.</summary>
    private static (long Heap, long Rss) Memory()
    {
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        using Process self = Process.GetCurrentProcess();
        return (heap, self.WorkingSet64);
    }

    /// <summary>User and system seconds of the whole process: the server and the bench's clients.</summary>
    private static double ProcessCpuSeconds()
    {
        string stat = File.ReadAllText("/proc/self/stat");
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
    }

    /// <summary>User and system seconds of each of the server's own threads (loops, receive, service), by thread id and name.</summary>
    private static Dictionary<string, double> ServerThreadCpu()
    {
        var seconds = new Dictionary<string, double>();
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
                seconds[$"{Path.GetFileName(task)} {name}"] = (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
            }
            catch (IOException)
            {
                // The thread ended meanwhile.
            }
        }

        return seconds;
    }

    /// <summary>One client in a match: its character, and the relay times of the other clients' samples it saw.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>Radius of the circle a client walks round its spawn, and how fast it turns (2 m/s along it).</summary>
        private const float Circle = 0.5f;
        private const float Turn = 4f;

        private readonly MessageDelegate<JoiningInstance> m_joining;
        private readonly MessageDelegate<SpawnCharacter> m_spawned;
        private readonly MessageDelegate<PhysUpdate> m_update;
        private readonly MessageDelegate<PhysUpdateBundle> m_bundle;
        private readonly MessageDelegate<TeamAssignment> m_team;
        private readonly MessageDelegate<HealthChange> m_hit;
        private readonly Dictionary<int, int> m_teams = [];
        private System.Numerics.Vector3 m_position;
        private readonly Dictionary<byte, int> m_players = [];
        private readonly Dictionary<byte, System.Numerics.Vector3> m_seen = [];
        private (NanoTime Due, HealthChange Report)? m_pending;
        private int m_samples;

        public Rig(UDPClient client, string matchID)
        {
            Client = client;
            MatchID = matchID;
            m_joining = joining =>
            {
                if (joining.InstanceID == MatchID)
                {
                    FrameBase = joining.FrameBaseTick;
                    Client.Send(new InstanceLoaded { InstanceID = MatchID }, Channel.Type.Reliable);
                }
            };
            m_spawned = spawn =>
            {
                m_players[spawn.CharacterID] = spawn.PlayerID;
                if (spawn.PlayerID == Client.UserID)
                {
                    CharacterID = spawn.CharacterID;
                    m_position = spawn.Position.ToEngine();
                }
            };
            m_update = Received;
            m_bundle = bundle => Array.ForEach(bundle.Updates, Received);
            m_team = assignment => m_teams[assignment.PlayerID] = assignment.TeamID;
            m_hit = change => Hits += change.SourcePlayer == Client.UserID && change.Delta < 0 ? 1 : 0;
            client.Listen(m_team);
            client.Listen(m_hit);
            client.Listen(m_joining);
            client.Listen(m_spawned);
            client.Listen(m_update);
            client.Listen(m_bundle);
        }

        public UDPClient Client { get; }

        public string MatchID { get; }

        public long FrameBase { get; private set; }

        public byte? CharacterID { get; private set; }

        /// <summary>
        /// Empty until RunSize fills it, so Received records nothing before then.
        /// </summary>
        public HashSet<byte> Humans { get; set; } = [];

        /// <summary>Fires the carbine at another client every fifth of a second and reports a hit as its flight ends.</summary>
        public bool Shoots { get; init; }

        /// <summary>Hits of this client's the server took and told everyone of.</summary>
        public int Hits { get; private set; }

        public List<double> Latencies { get; } = [];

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
            if (Shoots)
            {
                Shoot(feet);
            }
        }

        private bool IsEnemy(int player) =>
            m_teams.TryGetValue(player, out int team) && m_teams.TryGetValue(Client.UserID, out int own) && team != own;

        private void Shoot(System.Numerics.Vector3 feet)
        {
            NanoTime now = Client.ServerTime;
            if (m_pending is { } pending && now >= pending.Due)
            {
                Client.Send(pending.Report with { Timestamp = now.Ticks }, Channel.Type.Reliable);
                m_pending = null;
            }

            if (++m_samples % 10 != 0 || m_pending is not null
                || m_seen.FirstOrDefault(seen => m_players.TryGetValue(seen.Key, out int player) && IsEnemy(player)) is not { Key: not 0 } target)
            {
                return;
            }

            System.Numerics.Vector3 eye = CharacterBody.Eye(feet), chest = target.Value + new System.Numerics.Vector3(0f, 1f, 0f);
            Client.Send(new Shoot
            {
                PlayerID = Client.UserID, WeaponID = 1, Timestamp = now.Ticks, Position = eye.ToProto(),
                Direction = System.Numerics.Vector3.Normalize(chest - eye).ToProto(),
            }, Channel.Type.Reliable);
            float flight = System.Numerics.Vector3.Distance(eye, chest) / 110f;
            m_pending = (now + NanoTime.Seconds(flight), new HealthChange
            {
                SourcePlayer = Client.UserID, TargetPlayer = m_players[target.Key], Delta = -1, Weapon = 1,
            });
        }

        public void Dispose()
        {
            Client.RemoveListener(m_joining);
            Client.RemoveListener(m_spawned);
            Client.RemoveListener(m_update);
            Client.RemoveListener(m_bundle);
            Client.RemoveListener(m_team);
            Client.RemoveListener(m_hit);
        }

        private void Received(PhysUpdate update)
        {
            if (Humans.Contains(update.ID))
            {
                m_seen[update.ID] = update.Position();
                Latencies.Add((Client.ServerTime.Ticks - FrameBase - update.Timestamp * 1000L) / 1e6);
            }
        }
    }
}
