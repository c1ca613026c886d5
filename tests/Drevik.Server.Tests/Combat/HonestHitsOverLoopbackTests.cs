/*
 * Plays a whole client against a real server through a proxy that delays and drops datagrams, then
 * reads from the match how many of its hits were refused. The test connects, syncs time, joins the
 * first instance, has StartMatch build a match with bots and moves over to it. From then on one
 * loop pumps the client, hands the received messages to ClientView and lets Shooter act on what
 * that view shows. Shooter sends shots and reports as they happen; the verdicts are counted on the
 * server and compared with its Reports at the end.
 */
using Drevik.Data.Arenas;
using Drevik.Data.Arenas.Geometry;
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Net.Client;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol.Proto;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Combat;
using Drevik.Server.Instances;
using Drevik.Server.Match;
using Drevik.Testing;
using Xunit.Abstractions;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Combat;

/// <summary>
/// An honest client behind a link of 150 ms round trip that loses 2 % of the datagrams both ways shoots running bots
/// over real loopback UDP: it aims at them where its view shows them, follows its shots as the game's client does and
/// reports what they struck; the server, checking each hit against where the victim was then, refuses almost none.
/// </summary>
[Collection(RealTimeLinkCollection.Name)]
public sealed class HonestHitsOverLoopbackTests(ITestOutputHelper output) : IDisposable
{
    private const int Carbine = 1;
    private const int Arc = 3;
    /// <summary>
    /// With exactly 100 reports the limit of one percent leaves no room for a refusal; one is
    /// allowed from 101 on.
    /// </summary>
    private const int WantedReports = 100;

    private readonly TempFolder m_folder = new();
    private readonly LocalServer m_server = new(debug: true);
    private readonly ClientDriver m_driver = new();

    public void Dispose()
    {
        // The client goes before the server it is connected to, and the folder last, since the
        // client was given a file in it.
        m_driver.Dispose();
        m_server.Dispose();
        m_folder.Dispose();
    }

    /// <summary>A ray, which strikes at once and narrowly, and a flying shot, which strikes later.</summary>
    [Theory]
    [InlineData(Arc)]
    [InlineData(Carbine)]
    public async Task AnHonestClient_OverALaggyLossyLink_HasUnderOnePercentOfItsHitsRefused(int weaponID)
    {
        // The client connects to the proxy's end point, never to the server's, so both directions
        // pass through it: twice 70 ms plus jitter gives about 150 ms. The seed fixes the proxy's
        // random draws, though not the timing of real sockets.
        using var proxy = new ImpairmentProxy(m_server.EndPoint, seed: 25)
        {
            Conditions = new LinkConditions { DelayMs = 70, JitterMs = 10, Loss = 0.02 },
        };
        UDPClient client = m_driver.Client;
        // The listeners append to this one list, which keeps messages of different types in the
        // order they arrived.
        var received = new List<object>();
        // Overwritten by each JoiningInstance, first for the instance entered after Hello and
        // later for the match, so read it only after waiting for the one meant.
        JoiningInstance? joining = null;
        client.Listen<JoiningInstance>(message => joining = message);
        foreach (Action<UDPClient, List<object>> listen in s_listens)
            listen(client, received);
        client.Connect(proxy.EndPoint.Address, proxy.EndPoint.Port, m_server.PublicKey, LocalServer.BuildKey, m_folder.File("a.pb"));
        // Time sync is needed as well as the connection, because shots, poses and reports are
        // stamped with ServerTime.
        m_driver.RunUntil(() => client.CurrentState == ClientState.Connected && client.IsTimeSyncReady);
        client.Send(new Hello(), Channel.Type.Reliable);
        m_driver.RunUntil(() => joining is not null);
        client.Send(new InstanceLoaded { InstanceID = joining!.InstanceID }, Channel.Type.Reliable);

        int me = client.UserID;
        (string matchID, Arena arena) = await m_server.Server.Instances.Invoke(director => StartMatch(director, me, weaponID));
        m_driver.RunUntil(() => joining.InstanceID == matchID);
        // Drops what the earlier instance sent. This comes before InstanceLoaded goes out, so that
        // what the match sends in answer is kept.
        received.Clear();
        client.Send(new InstanceLoaded { InstanceID = matchID }, Channel.Type.Reliable);

        // By now joining is the match's message; the view and the shooter must count frame times
        // from the same base tick.
        var view = new ClientView(joining.FrameBaseTick);
        var shooter = new Shooter(client, view, arena, me, joining.FrameBaseTick, Shooting.Weapon(weaponID));
        var deadline = System.Diagnostics.Stopwatch.StartNew();
        while (shooter.Reports < WantedReports && deadline.Elapsed < TimeSpan.FromSeconds(120))
        {
            // The order matters: Update takes in the network, the view gets the messages, and only
            // then does the shooter aim at what the view shows.
            client.Update();
            NanoTime now = client.ServerTime;
            foreach (object message in received)
                view.Received(message, now);
            received.Clear();
            shooter.Frame(now);
            Thread.Sleep(5);
        }

        // Match state is read inside Invoke, like everything else that touches the director, and
        // ToDictionary takes a copy there, so the test does not read a table the match is still
        // changing.
        IReadOnlyDictionary<CombatRefusal, int> refusals = await m_server.Server.Instances.Invoke(director =>
            (IReadOnlyDictionary<CombatRefusal, int>)((MatchInstance)director.FindInstance(matchID)!).Combat.Refusals.ToDictionary());
        // Refusals of the shots themselves are only printed; the limit is on refused hits.
        int refused = refusals.Where(entry => IsAboutDamage(entry.Key)).Sum(entry => entry.Value);
        output.WriteLine($"{shooter.Shots} shots, {shooter.Reports} hits reported, {refused} refused; dropped {proxy.Dropped} datagrams; " +
            string.Join(", ", refusals.Select(entry => $"{entry.Key} {entry.Value}")));
        // Without a lost datagram the run would say nothing about a lossy link.
        Assert.True(proxy.Dropped > 0, "the link lost nothing");
        Assert.True(shooter.Reports >= WantedReports, $"only {shooter.Reports} hits in two minutes");
        Assert.True(refused < shooter.Reports * 0.01, $"{refused} of {shooter.Reports} honest hits refused");
    }

    /// <summary>
    /// The refusals that concern a damage report rather than a shot. A new one of that kind must be
    /// added here, or the test will not count it.
    /// </summary>
    private static bool IsAboutDamage(CombatRefusal refusal) => refusal is CombatRefusal.Missed or CombatRefusal.TooLate
        or CombatRefusal.OutOfRange or CombatRefusal.ThroughWall or CombatRefusal.NoShot or CombatRefusal.TooMuch;

    /// <summary>
    /// Listen is generic, so each message type needs its own entry. A type left out never reaches
    /// the view.
    /// </summary>
    private static readonly Action<UDPClient, List<object>>[] s_listens =
    [
        (c, into) => c.Listen<TeamAssignment>(message => into.Add(message)),
        (c, into) => c.Listen<SpawnCharacter>(message => into.Add(message)),
        (c, into) => c.Listen<DespawnCharacter>(message => into.Add(message)),
        (c, into) => c.Listen<PhysUpdate>(message => into.Add(message)),
        (c, into) => c.Listen<PhysUpdateBundle>(message => into.Add(message)),
        (c, into) => c.Listen<CollectWeapon>(message => into.Add(message)),
        (c, into) => c.Listen<ChangeAmmo>(message => into.Add(message)),
    ];

    /// <summary>A long match of the client against seven bots running about, one beside it, everyone spawning with <paramref name="weaponID"/>.</summary>
    private static (string, Arena) StartMatch(InstanceDirector director, int userID, int weaponID)
    {
        MatchContext shipped = GameInstances.CreateContext(debug: true, director.Logger);
        // False sorts before true, so the wanted weapon moves to the front and the others keep
        // their order, since OrderBy is stable. Being first is what makes it the spawn weapon.
        WeaponRow[] weapons = [.. shipped.Weapons.OrderBy(weapon => weapon.ID != weaponID)];
        var context = new MatchContext(shipped.Config, weapons, shipped.Arenas, shipped.BotRoster, debug: true, director.Logger)
        {
            Collectables = shipped.Collectables,
        };
        InstanceRow level = director.FindRow("Kilnyard.TDM")!;
        // 300 s outlasts the two minutes the test may shoot for, so the match cannot end under it.
        var rules = new MatchRuleRow
        {
            IDText = "Long", Mode = level.Rules!.Mode, Countdown = 1, Length = 300, RespawnDelay = 1,
            KillZoneScoreDuration = 5,
            // Nobody dies (the hits are judged all the same), so the shooting goes on without pauses.
            InvulnerabilityDurationOnSpawn = 300,
        };
        var row = new InstanceRow { ID = level.ID, IDText = level.IDText, Enabled = true, Scene = level.Scene, Rules = rules };
        MatchInstance match = director.Create(row, (id, frameBase) => new MatchInstance(row, id, frameBase, context, seed: 25));
        // The team is settled before the client is moved in. It must stay Blue, because
        // Shooter.IsEnemy takes Blue for its own side.
        match.Expect(userID, Teams.Blue);
        match.AddBots(1, Teams.Blue);
        match.AddBots(6, Teams.Red);
        // Done last, when the bots are in place; the client learns of the match through a new
        // JoiningInstance.
        director.Move(director.FindMember(userID)!, match);
        return (match.ID, match.Arena);
    }

    /// <summary>
    /// The client's own character: it stands where it spawned, reporting so every fixed step, fires its weapon at
    /// the nearest enemy in sight as shown, follows each shot along its path against the characters as shown and
    /// reports what it strikes (a ray at once), and drops the weapon fired dry for the fresh one the server hands back.
    /// </summary>
    private sealed class Shooter(UDPClient client, ClientView view, Arena arena, int me, long frameBaseTick, WeaponRow weapon)
    {
        /// <summary>
        /// Shots still on their way, used only for weapons without a MaxRange. At is where the last
        /// frame left the shot; the other values stay as they were when it was fired.
        /// </summary>
        private readonly List<(NanoTime FiredAt, Vector3 From, Vector3 Direction, Vector3 At)> m_flying = [];
        private readonly WeaponRow m_weapon = weapon;
        private NanoTime m_nextSample, m_nextShot;
        private int m_ammo = weapon.InitialAmmo;
        private byte m_character;
        /// <summary>
        /// The spawn last acted on. When the view holds a different one, a new life has begun and
        /// position, character and ammunition are taken afresh.
        /// </summary>
        private SpawnCharacter? m_spawn;
        private Vector3 m_feet;

        public int Shots { get; private set; }

        /// <summary>
        /// One for each victim, so a ray through two enemies adds two here and only one to Shots.
        /// </summary>
        public int Reports { get; private set; }

        public void Frame(NanoTime now)
        {
            // Comes before the early returns, so shots in the air go on even when the character
            // has no spawn or cannot fire. A shot fired in this frame first moves in the next.
            Follow(now);
            if (view.SpawnOf(me) is not { } spawn)
                return;
            if (spawn != m_spawn)
            {
                // A fresh life starts with a loaded carbine.
                (m_spawn, m_character, m_feet, m_ammo) = (spawn, spawn.CharacterID, spawn.Position.ToEngine(), m_weapon.InitialAmmo);
            }

            if (view.Rearmed(me))
                m_ammo = m_weapon.InitialAmmo;
            if (now >= m_nextSample)
            {
                m_nextSample = now + NanoTime.Seconds(0.02);
                // Sent as the time since the base tick divided by 1000, so that it fits a uint:
                // 2,500,000 ticks after the base goes out as 2500.
                client.Send(new PhysUpdate
                {
                    ID = m_character, Timestamp = (uint)((now.Ticks - frameBaseTick) / 1000), X = m_feet.X, Y = m_feet.Y, Z = m_feet.Z,
                }, Channel.Type.Unreliable);
            }

            Vector3 eye = CharacterBody.Eye(m_feet);
            // Nearest comes last because it tests lines of sight, which is wasted work while the
            // weapon is cooling down or empty.
            if (now < m_nextShot || m_ammo <= 0 || Nearest(eye, now) is not { } chest)
                return;
            Vector3 direction = Vector3.Normalize(chest - eye);
            client.Send(new Shoot
            {
                PlayerID = me, WeaponID = m_weapon.ID, Timestamp = now.Ticks, Position = eye.ToProto(), Direction = direction.ToProto(),
                AmmoRemaining = m_ammo - 1,
            }, Channel.Type.Reliable);
            // Having a MaxRange is what marks a ray here: it strikes in this same frame, while
            // other shots are left to Follow.
            if (m_weapon.MaxRange is not null)
                Strike(eye, direction, now);
            else
                m_flying.Add((now, eye, direction, eye));
            Shots++;
            // At least 0.12 s apart even when the cooldown is shorter, which leaves some slack
            // against the server's own cooldown check.
            m_nextShot = now + NanoTime.Seconds(Math.Max(m_weapon.Cooldown, 0.12));
            if (--m_ammo == 0)
            {
                // The count now stays at zero and holds fire until the view reports a rearming or
                // a new spawn.
                client.Send(new DropWeapon { PlayerID = me, WeaponID = m_weapon.ID }, Channel.Type.Reliable);
            }
        }

        /// <summary>Within 40 m, and within a ray's range.</summary>
        private float Reach => MathF.Min(m_weapon.MaxRange ?? 40f, 40f);

        /// <summary>The chest of the nearest enemy shown in sight, within reach.</summary>
        private Vector3? Nearest(Vector3 eye, NanoTime now) => view.Shown(now)
            .Where(shown => IsEnemy(shown.Player))
            .Select(shown => shown.Feet + new Vector3(0f, 1f, 0f))
            .Where(chest => Vector3.Distance(eye, chest) < Reach && arena.Geometry.HasLineOfSight(eye, chest))
            .OrderBy(chest => Vector3.Distance(eye, chest))
            .Select(chest => (Vector3?)chest)
            .FirstOrDefault();

        /// <summary>A ray strikes every enemy shown along it, short of the first wall.</summary>
        private void Strike(Vector3 eye, Vector3 direction, NanoTime now)
        {
            // When no wall is hit within range the ray is given null and keeps its full reach.
            bool walled = arena.Geometry.Raycast(eye, direction, RayFlight.Range(m_weapon), out RayHit wall);
            RayFlight ray = RayFlight.Of(m_weapon, eye, direction, walled ? wall.Distance : null);
            // Does not stop at the first enemy, as a ray goes through bodies and may hurt each one
            // once.
            foreach ((int player, Vector3 feet) in view.Shown(now))
            {
                if (IsEnemy(player) && CharacterVolume.Sweep(feet, ray.Origin, ray.Direction, ray.HitRadius, ray.Reach) is not null)
                    Report(player, now);
            }
        }

        private bool IsEnemy(int player) => player != me && view.Teams.GetValueOrDefault(player) != Teams.Blue;

        /// <summary>
        /// The time sent is the frame in which the strike was seen: the firing time for a ray,
        /// later for a flying shot. The server rewinds the victim from it.
        /// </summary>
        private void Report(int victim, NanoTime now)
        {
            client.Send(new HealthChange
            {
                SourcePlayer = me, TargetPlayer = victim, Delta = -m_weapon.Damage, Weapon = m_weapon.ID, Timestamp = now.Ticks,
            }, Channel.Type.Reliable);
            Reports++;
        }

        /// <summary>Each shot moves on along its path to where it is now, striking walls and the characters as shown.</summary>
        private void Follow(NanoTime now)
        {
            // Runs backwards so that RemoveAt shifts only entries already handled.
            for (int i = m_flying.Count - 1; i >= 0; i--)
            {
                (NanoTime firedAt, Vector3 from, Vector3 direction, Vector3 at) = m_flying[i];
                // Worked out from the muzzle and the whole time in flight, not added up step by
                // step, so uneven frames cause no drift.
                Vector3 to = BallisticPath.Of(from, direction, m_weapon.Velocity!.Value, m_weapon.UseGravity).At((float)(now - firedAt).AsSeconds);
                float length = Vector3.Distance(at, to);
                // Cut short at the first wall, so an enemy behind it is not struck.
                float reach = arena.Geometry.Raycast(at, direction, length, out RayHit wall) ? wall.Distance : length;
                (int Player, float Distance)? struck = null;
                foreach ((int player, Vector3 feet) in view.Shown(now))
                {
                    // Keeps the nearest enemy along this step, since a flying shot stops at the
                    // first body, unlike a ray.
                    if (IsEnemy(player) && CharacterVolume.Sweep(feet, at, direction, m_weapon.DirectHitRadius ?? 0f, reach) is { } hit
                        && (struck is null || hit.Distance < struck.Value.Distance))
                        struck = (player, hit.Distance);
                }

                if (struck is { } victim)
                    Report(victim.Player, now);

                // A shot ends on a body, at a wall, after a single step of more than 60 m or after
                // one second. Otherwise the next step starts where this one ended, leaving no gap
                // between the sweeps.
                if (struck is not null || reach < length || length > 60f || (now - firedAt).AsSeconds > 1)
                    m_flying.RemoveAt(i);
                else
                    m_flying[i] = (firedAt, from, direction, to);
            }
        }
    }
}
