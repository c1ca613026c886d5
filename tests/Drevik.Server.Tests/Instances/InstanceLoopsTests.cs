/*
 * Runs the instance service with three loops and checks that an instance's calls never overlap
 * while the director moves members about. Make creates each Probe through m_service.Invoke, which
 * is also how the tests reach the director, apart from TryRelay, which they call from their own
 * thread. The probe's overrides go through Inside, where a counter notices a second thread. The
 * tests then read the probe's counters, polling with Until where the result comes from a loop.
 */
using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;
using Drevik.Server.Accounts;
using Drevik.Server.Bots;
using Drevik.Server.Instances;
using Drevik.Server.Progression.Rules;
using Drevik.Server.Sessions;
using Drevik.Server.Store;
using Drevik.Server.Tests.Sessions;
using Drevik.Testing;

namespace Drevik.Server.Tests.Instances;

/// <summary>The instance service with its director on one thread and the instances made on demand on a pool of loops.</summary>
public sealed class InstanceLoopsTests : IDisposable
{
    /// <summary>
    /// Bounds both the held tick and the polling in Until, so that a test whose condition never
    /// comes true fails after ten seconds instead of hanging.
    /// </summary>
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(10);

    private readonly TempFolder m_folder = new();
    private readonly ServerDatabase m_database;
    private readonly RecordingLogger m_log = new();
    private readonly InstanceDirector m_director;
    private readonly InstanceService m_service;
    private readonly InstanceRow m_row;

    public InstanceLoopsTests()
    {
        ShippedData.Ensure();
        m_database = ServerDatabase.Open(m_folder.File("server.db"));
        var sessions = new SessionHost(new ServerSettings(), new AccountStore(m_database), new RecordingLink(), SystemClock.Instance, m_log);
        m_row = GameData.Instances.First(row => row.Rules is not null);
        m_director = new InstanceDirector(GameData.Instances, new InstanceOptions(), SystemClock.Instance, m_log);
        // Three loops are fewer than the four probes of the moving test, so at least two probes
        // share a loop there, while the two of the stall test can have one each.
        m_service = new InstanceService(sessions, m_director, SystemClock.Instance, m_log, loops: 3);
    }

    /// <summary>
    /// The service goes first because its sessions work on the database, and the database goes
    /// before the folder that holds its file.
    /// </summary>
    public void Dispose()
    {
        m_service.Dispose();
        m_database.Dispose();
        m_folder.Dispose();
    }

    [Fact]
    public async Task AStalledInstance_HoldsUpNoOther_EachTickingOnALoopOfItsOwn()
    {
        using var release = new ManualResetEventSlim();
        Probe stalled = await Make(bots: 1);
        Probe other = await Make(bots: 1);
        // Holds the probe inside its tick until the event is set. The event then stays set, so
        // later ticks pass straight through.
        stalled.OnTick = () => release.Wait(s_limit);

        try
        {
            // The count starts from the present value, since the probe may have ticked before the
            // stall: from 4, it has to reach 14 while the other is held.
            int ticks = other.Ticks;
            await Until(() => other.Ticks >= ticks + 10);
        }
        finally
        {
            // Set in a finally block so that a time-out above still frees the held loop at once,
            // before the service is disposed.
            release.Set();
        }

        // A tick raises the count before it notes its thread, so only a second tick proves that
        // the first has left an entry for Single to find.
        await Until(() => stalled.Ticks > 1);
        // Single also fails if a probe has ticked on two different threads, so these lines check
        // that each stayed on one loop as well as that the loops differ.
        Assert.NotEqual(Environment.CurrentManagedThreadId, stalled.Threads.Single());
        Assert.NotEqual(stalled.Threads.Single(), other.Threads.Single());
        Assert.Empty(m_log.Problems);
    }

    /// <summary>
    /// Members move between instances, say things and drop out while the instances tick on their loops: no
    /// instance may ever run on two threads at once, and each hears what was meant for it.
    /// </summary>
    [Fact]
    public async Task NoInstanceRunsOnTwoThreadsAtOnce_WhileMembersMoveTalkAndLeave()
    {
        Probe[] probes = [await Make(bots: 1), await Make(bots: 1), await Make(bots: 1), await Make(bots: 1)];
        var clients = Enumerable.Range(1, 6).ToDictionary(id => id, _ => new RecordingClient());
        await m_service.Invoke(director =>
        {
            foreach ((int id, RecordingClient client) in clients)
            {
                director.Hello(id, $"Player{id}", client);
                DirectorFixture.Confirm(director, id, client);
            }

            return 0;
        });

        // The fixed seed repeats the same ids, probes and actions in each run; only the timing
        // between the threads varies.
        var random = new Random(5);
        for (int round = 0; round < 1500; round++)
        {
            // The upper bound is exclusive, so this draws 1 to 6, the ids of the clients above.
            int id = random.Next(1, 7);
            Probe probe = probes[random.Next(probes.Length)];
            int action = random.Next(4);
            await m_service.Invoke(director =>
            {
                InstanceMember? member = director.FindMember(id);
                // An action that doesn't fit the member's state does nothing: moving and leaving
                // need a member, and Hello needs the id to be free. Talking has no such guard, so
                // ids without a member speak too.
                switch (action)
                {
                    case 0 when member is not null:
                        director.Move(member, probe);
                        // Sent in the same Invoke as the move, as the client's word that it has
                        // loaded the probe.
                        director.Message(id, new InstanceLoaded { InstanceID = probe.ID });
                        break;
                    case 1:
                        director.Message(id, new Said(round));
                        break;
                    case 2 when member is not null:
                        director.Left(id, member.Link!, mayReturn: false);
                        break;
                    case 3 when member is null:
                        director.Hello(id, $"Player{id}", clients[id]);
                        break;
                }

                return 0;
            });
        }

        await m_service.Invoke(director => 0);
        // Gives the loops time to work through what the rounds left for them before the counters
        // are read.
        await Task.Delay(100);
        Assert.All(probes, probe => Assert.Equal(0, probe.Overlaps));
        // Make puts one bot in each probe, so asking for more than one join asks for a member
        // beyond it.
        Assert.All(probes, probe => Assert.True(probe.Ticks > 0 && probe.Joined > 1));
        Assert.Contains(probes, probe => probe.Heard > 0);
        Assert.All(probes, probe => Assert.Equal(0, probe.HeardFromOutsiders));
        // Warnings are let through here, unlike in the stall test, because random moves and
        // messages may well earn some; anything else logged as a problem fails the test.
        Assert.DoesNotContain(m_log.Problems, line => line.Severity != RecordingLogger.Level.Warning);
    }

    [Fact]
    public async Task Movement_GoesStraightToTheLoop_OnlyWhileTheClientIsIn()
    {
        Probe probe = await Make(bots: 1);
        var client = new RecordingClient();
        await m_service.Invoke(director =>
        {
            director.Hello(7, "Player7", client);
            DirectorFixture.Confirm(director, 7, client);
            return 0;
        });
        // Called outside Invoke, from the test's own thread. In the lobby the answer must be
        // false, which leaves the movement to the director.
        Assert.False(m_director.TryRelay(7, new PhysUpdate()), "the lobby's movement went past the director");

        await m_service.Invoke(director =>
        {
            director.Move(director.FindMember(7)!, probe);
            DirectorFixture.Confirm(director, 7, client);
            return 0;
        });
        Assert.True(m_director.TryRelay(7, new PhysUpdate()));
        // True says only that the movement was taken. The probe hears it on its own loop, so its
        // count is polled.
        await Until(() => probe.Heard > 0);

        await m_service.Invoke(director =>
        {
            director.Left(7, client, mayReturn: false);
            return 0;
        });
        Assert.False(m_director.TryRelay(7, new PhysUpdate()), "a client gone still had its movement taken");
    }

    /// <summary>
    /// Creates the probe and adds its bots within one Invoke, all as director work, and hands the
    /// probe back to the test.
    /// </summary>
    private async Task<Probe> Make(int bots) => await m_service.Invoke(director =>
    {
        Probe probe = director.Create(m_row, (id, frameBase) => new Probe(m_row, id, frameBase));
        for (int i = 0; i < bots; i++)
        {
            director.AddBot(new BotIdentity(director.NextBotID(), "Bot", [], Glicko2Rating.Initial), probe);
        }

        return probe;
    });

    /// <summary>
    /// Looks at the condition every 5 ms on the test's side. After s_limit the token cancels the
    /// delay, and the exception fails the test.
    /// </summary>
    private static async Task Until(Func<bool> done)
    {
        using var timeout = new CancellationTokenSource(s_limit);
        while (!done())
        {
            await Task.Delay(5, timeout.Token);
        }
    }

    private sealed record Said(int Round);

    /// <summary>An instance that counts what runs in it and notices two threads in it at once.</summary>
    private sealed class Probe(InstanceRow row, string id, NanoTime frameBase) : Instance(row, id, frameBase)
    {
        /// <summary>
        /// How many calls are inside at this moment: 0 or 1 as long as the instance keeps to one
        /// thread.
        /// </summary>
        private int m_inside;
        private int m_overlaps;
        private int m_ticks;

        public Action? OnTick { get; set; }

        public int Ticks => Volatile.Read(ref m_ticks);

        public int Overlaps => Volatile.Read(ref m_overlaps);

        public int Joined { get; private set; }

        public int Heard { get; private set; }

        public int HeardFromOutsiders { get; private set; }

        /// <summary>
        /// The ids of the threads that Tick ran on. Being a set, it keeps a single entry however
        /// often the same loop ticks.
        /// </summary>
        public HashSet<int> Threads { get; } = [];

        protected internal override void Tick(NanoTime now) => Inside(() =>
        {
            // A tick that takes a while, as a match's does, for the director's moves to meet.
            var busy = System.Diagnostics.Stopwatch.StartNew();
            while (busy.Elapsed < TimeSpan.FromMilliseconds(2))
            {
                Thread.SpinWait(50);
            }

            Interlocked.Increment(ref m_ticks);
            lock (Threads)
            {
                Threads.Add(Environment.CurrentManagedThreadId);
            }

            OnTick?.Invoke();
        });

        /// <summary>
        /// Does no work but still passes through Inside, so that a flush running alongside another
        /// call is counted as an overlap.
        /// </summary>
        protected internal override void Flush() => Inside(() => { });

        protected internal override void OnJoined(InstanceMember member) => Inside(() => Joined++);

        protected internal override void OnLeft(InstanceMember member) => Inside(() => { });

        protected internal override bool OnMessage(InstanceMember member, object message)
        {
            Inside(() =>
            {
                Heard++;
                // Membership is checked at the moment of hearing, so a message that arrives after
                // its sender has left the probe counts as an outsider's.
                HeardFromOutsiders += Members.Contains(member) ? 0 : 1;
            });
            // Other messages are counted above as well, but are answered as not handled.
            return message is Said;
        }

        /// <summary>
        /// Counts overlaps without preventing them. The first call in raises m_inside to 1; a
        /// second arriving before it leaves gets 2 and adds an overlap. A nested call on the same
        /// thread would count too, so work must not call another override.
        /// </summary>
        private void Inside(Action work)
        {
            if (Interlocked.Increment(ref m_inside) > 1)
            {
                Interlocked.Increment(ref m_overlaps);
            }

            // A moment inside, so a second thread coming in meanwhile is caught.
            Thread.SpinWait(200);
            work();
            Interlocked.Decrement(ref m_inside);
        }
    }
}
