using Drevik.Bench.Client;
using Drevik.Data.Rows;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;
using Drevik.Server.Instances;
using Drevik.Server.Match;
using Drevik.Testing;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Bench.Combat;

/// <summary>
/// The server's side: the idle and the firing match side by side in one thread, each in a server of its own on a
/// hand-moved clock, with two scripted clients (firing every weapon in turn with honest reports when armed) and ten
/// bots. Their ticks (the bots' thinking, physics, the shots, the judging and the relay) take turns, and each is
/// timed, so whatever else the machine does falls on both alike.
/// </summary>
public sealed class ServerTicks
{
    private const double Seconds = 60;
    private const int WarmTicks = 250;
    private static readonly NanoTime s_tick = NanoTime.Seconds(0.02);

    private readonly ManualClock m_clock = new();
    private readonly InstanceDirector m_director;
    private readonly MatchInstance m_match;
    private readonly Shooter[] m_shooters;
    private readonly CountingLink[] m_links;
    private readonly bool m_armed;

    private ServerTicks(bool armed)
    {
        m_armed = armed;
        var log = new RecordingLogger();
        m_director = GameInstances.Create(new InstanceOptions { Debug = true }, GameInstances.CreateContext(true, log), m_clock, log);
        int[] clients = [1, 2];
        m_links = [.. clients.Select(_ => new CountingLink())];
        for (int i = 0; i < clients.Length; i++)
        {
            m_director.Hello(clients[i], $"Bench{i}", m_links[i]);
            m_director.Message(clients[i], new InstanceLoaded { InstanceID = m_director.Lobby.ID });
        }

        m_match = CombatMatch.Create(m_director, armed, clients);
        foreach (int id in clients)
        {
            m_director.Move(m_director.FindMember(id)!, m_match);
            m_director.Message(id, new InstanceLoaded { InstanceID = m_match.ID });
        }

        m_shooters = [.. clients.Select(id => new Shooter(id))];
    }

    /// <summary>Mean microseconds of a tick of a fresh idle and a fresh firing match, and the shots each client was told of.</summary>
    public static CombatRound Round()
    {
        ServerTicks idle = new(armed: false), firing = new(armed: true);
        for (int i = 0; i < WarmTicks; i++)
        {
            idle.Tick();
            firing.Tick();
        }

        int ticks = (int)(Seconds / s_tick.AsSeconds);
        long idleTime = 0, firingTime = 0;
        for (int i = 0; i < ticks; i++)
        {
            // Either goes first in turn, so neither always finds the caches warmed by the other.
            if (i % 2 == 0)
            {
                idleTime += idle.Tick();
                firingTime += firing.Tick();
            }
            else
            {
                firingTime += firing.Tick();
                idleTime += idle.Tick();
            }
        }

        double Micros(long nanoseconds) => nanoseconds / 1000.0 / ticks;
        return new CombatRound(Micros(idleTime), Micros(firingTime), firing.m_links.Sum(link => link.Shots) / firing.m_links.Length);
    }

    /// <summary>One tick of the match; the nanoseconds of CPU it took.</summary>
    private long Tick()
    {
        long start = ThreadCpu.Nanoseconds();
        m_clock.Advance(s_tick);
        if (m_armed)
        {
            foreach (Shooter shooter in m_shooters)
            {
                shooter.Act(m_director, m_match);
            }
        }

        m_director.Tick();
        return ThreadCpu.Nanoseconds() - start;
    }

    /// <summary>A client link that only counts the shots it is told of.</summary>
    private sealed class CountingLink : IClientLink
    {
        public int Shots { get; private set; }

        public void Send<T>(T message, Channel.Type channel)
            where T : notnull
        {
            if (message is Shoot)
            {
                Shots++;
            }
        }
    }

    /// <summary>
    /// A scripted client: fires the weapons it holds in turn at the nearest enemy, as fast as their cooldowns allow,
    /// and reports each hit once the shot could have arrived.
    /// </summary>
    private sealed class Shooter(int userID)
    {
        private readonly List<(NanoTime Due, HealthChange Report)> m_pending = [];
        private NanoTime m_next;
        private int m_turn;

        public void Act(InstanceDirector director, MatchInstance match)
        {
            NanoTime now = director.Now;
            foreach ((NanoTime _, HealthChange report) in m_pending.Where(p => now >= p.Due))
            {
                director.Message(userID, report);
            }

            m_pending.RemoveAll(p => now >= p.Due);
            if (now < m_next || !match.Players.TryGetValue(userID, out MatchPlayer? self) || !self.Alive)
            {
                return;
            }

            MatchPlayer? enemy = match.Players.Values.Where(p => p.Alive && p.Team != self.Team)
                .MinBy(p => Vector3.Distance(p.Position, self.Position));
            if (enemy == null)
            {
                return;
            }

            WeaponRow weapon = Drevik.Data.GameData.Weapons[m_turn++ % Drevik.Data.GameData.Weapons.Length];
            Vector3 eye = self.Position + new Vector3(0, 1.6f, 0);
            Vector3 chest = enemy.Position + new Vector3(0, 1f, 0);
            director.Message(userID, new Shoot
            {
                PlayerID = userID,
                WeaponID = weapon.ID,
                Timestamp = now.Ticks,
                Position = eye.ToProto(),
                Direction = Vector3.Normalize(chest - eye).ToProto(),
            });
            NanoTime flight = NanoTime.Seconds(weapon.Velocity is { } speed ? Vector3.Distance(eye, chest) / speed : 0);
            m_pending.Add((now + flight + s_tick, new HealthChange { SourcePlayer = userID, TargetPlayer = enemy.UserID, Delta = -weapon.Damage / 4, Weapon = weapon.ID }));
            m_next = now + NanoTime.Seconds(Math.Min(weapon.Cooldown, Drevik.Data.GameData.Config[0].GlobalCooldown));
        }
    }
}
