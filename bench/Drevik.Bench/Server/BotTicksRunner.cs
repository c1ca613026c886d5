using System.Diagnostics;
using Drevik.Bench.Combat;
using Drevik.Net;
using Drevik.Protocol.Proto;
using Drevik.Server.Instances;
using Drevik.Server.Match;
using Drevik.Testing;

namespace Drevik.Bench.Server;

/// <summary>
/// What the bots cost per tick once warm: a match of twelve bots on a hand-moved clock, every weapon in hand (the
/// combat benchmark's armed match), beside the same match with nobody armed; the bytes the thread allocated and its
/// time per bot and tick, from the runtime's allocation counter, after a warm-up.
/// </summary>
/// <example><c>dotnet run -c Release --project bench/Drevik.Bench -- bot-ticks</c></example>
public static class BotTicksRunner
{
    private const int WarmTicks = 500;
    private const int Ticks = 3000;
    private const int Watcher = 1;

    public static void Run()
    {
        Drevik.Data.GameData.Load();
        Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Trim()} (a shared machine)");
        Console.WriteLine("match   bots  bytes/bot-tick  us/bot-tick  collections (gen 0/1/2)");
        foreach (bool armed in new[] { false, true })
        {
            var clock = new ManualClock();
            var log = new RecordingLogger();
            InstanceDirector director = GameInstances.Create(new InstanceOptions { Debug = true }, GameInstances.CreateContext(true, log), clock, log);
            // One watching client keeps the bots in play: a match nobody watches lets them go.
            director.Hello(Watcher, "Watcher", new Discard());
            director.Message(Watcher, new InstanceLoaded { InstanceID = director.Lobby.ID });
            MatchInstance match = CombatMatch.Create(director, armed, clients: []);
            match.ExpectSpectator(Watcher);
            director.Move(director.FindMember(Watcher)!, match);
            director.Message(Watcher, new InstanceLoaded { InstanceID = match.ID });
            int bots = match.Players.Count;
            for (int i = 0; i < WarmTicks; i++)
            {
                Step(director, clock);
            }

            int[] collections = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < Ticks; i++)
            {
                Step(director, clock);
            }

            double micros = watch.Elapsed.TotalMicroseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"{(armed ? "armed" : "idle"),-6}  {bots,4}  {bytes / (double)(bots * Ticks),14:F1}  {micros / (bots * Ticks),11:F2}" +
                $"  {GC.CollectionCount(0) - collections[0]}/{GC.CollectionCount(1) - collections[1]}/{GC.CollectionCount(2) - collections[2]}");
        }
    }

    private sealed class Discard : IClientLink
    {
        public void Send<T>(T message, Channel.Type channel)
            where T : notnull
        {
        }
    }

    private static void Step(InstanceDirector director, ManualClock clock)
    {
        clock.Advance(InstanceService.TickPeriod);
        director.Tick();
    }
}
