/*
 * Lets a bot's brain steer a body through test and shipped arenas and judges it by where it ends
 * up: whether it chases, falls, roams, takes launch pads and keeps to its objective. BotRun joins
 * a BotBrain to a BotBody in a world of its own and repeats decide, apply, step, while counting
 * falls and distance. Time goes in steps of 0.02 s, so 500 steps are 10 seconds. The seed test
 * leaves BotRun out and moves a bare position, so that its result hangs on the brain alone.
 */
using System.Numerics;
using Drevik.Data;
using Drevik.Data.Arenas;
using Drevik.Data.Rows;
using Drevik.Net;
using Drevik.Server.Bots;
using Drevik.Server.Match;

namespace Drevik.Server.Tests.Bots;

public sealed class BotBrainTests
{
    private readonly ConfigRow m_config;

    public BotBrainTests()
    {
        // The game data has to be loaded before GameData.Config is read on the next line.
        ShippedData.Ensure();
        m_config = GameData.Config[0];
    }

    [Fact]
    public void AnEnemyAcrossTheVoid_IsChasedToTheEdge_ButNotOverIt()
    {
        var enemy = new BotSight(99, Team: 2, new Vector3(30f, 0f, 0f));
        using var run = new BotRun(TestArenas.Island, new Vector3(-10f, 0f, 0f), team: 1, m_config);

        run.Steps(500, [enemy]);

        Assert.Equal(99, run.Brain.Target);
        Assert.Equal(0, run.Falls);
        // Having started at x = -10, the bot must have crossed most of the way to the edge; with
        // no falls counted, it also stopped in time.
        Assert.True(run.Body.Position.X > 10f, $"stopped at {run.Body.Position}");
        // The last input was decided before the body's last move, while this yaw is taken from the
        // position after it, hence the tolerance of half a degree.
        Assert.Equal(BotSteering.YawOf(enemy.Position - run.Body.Position), run.LastInput.Yaw, 0.5f);
    }

    [Fact]
    public void ATeamMate_IsNoTarget()
    {
        // The mate stands only 5 m from the start, so distance is no reason for the bot to ignore
        // it.
        var mate = new BotSight(98, Team: 1, new Vector3(-5f, 0f, 0f));
        using var run = new BotRun(TestArenas.Island, new Vector3(-10f, 0f, 0f), team: 1, m_config);

        run.Steps(50, [mate]);

        Assert.Null(run.Brain.Target);
    }

    public static TheoryData<string> ShippedArenas => ["DrillYard", "Kilnyard", "Tidewell", "Spirehollow"];

    [Theory]
    [MemberData(nameof(ShippedArenas))]
    public void Roaming_CrossesEveryShippedArena_WithoutFalling(string sceneID)
    {
        Arena arena = ArenaCatalog.Shipped.Get(sceneID);
        // Up to three bots per arena, each from another spawn point, with its own seed and its own
        // world, so they cannot meet or block each other.
        var runs = arena.SpawnPoints.Take(3).Select((spawn, i) => new BotRun(arena, spawn.Position, spawn.Team, m_config, seed: i)).ToList();
        try
        {
            var visited = runs.Select(_ => new HashSet<int>()).ToList();
            for (int step = 0; step < 1500; step++)
            {
                for (int i = 0; i < runs.Count; i++)
                {
                    // Steps are taken one at a time, for 30 seconds in all, so that each change of
                    // the next waypoint is seen. A negative number stands for none and is not
                    // counted.
                    runs[i].Steps(1, []);
                    if (runs[i].Brain.NextWaypoint >= 0)
                    {
                        visited[i].Add(runs[i].Brain.NextWaypoint);
                    }
                }
            }

            Assert.All(runs, run => Assert.Equal(0, run.Falls));
            Assert.All(visited, waypoints => Assert.True(waypoints.Count >= 4, $"headed for only {waypoints.Count} waypoints"));
            Assert.All(runs, run => Assert.True(run.Travelled > 40f, $"travelled {run.Travelled}"));
        }
        finally
        {
            // The worlds are released even when an assertion above fails.
            runs.ForEach(run => run.Dispose());
        }
    }

    public static TheoryData<string, string, string> PadLinks
    {
        // Makes one case of each launch pad link, so a failure names the arena and both ends.
        get
        {
            var links = new TheoryData<string, string, string>();
            foreach (string arena in new[] { "DrillYard", "Kilnyard", "Tidewell", "Spirehollow" })
            {
                foreach (WaypointLink link in ArenaCatalog.Shipped.Get(arena).Links.Where(link => link.Kind == LinkKind.JumpPad))
                    links.Add(arena, link.From, link.To);
            }
            return links;
        }
    }

    /// <summary>
    /// A bot sent across a launch pad link is thrown once and comes down where the link leads: it never stands on the
    /// pad, so it must not take the pad for a waypoint still to reach and steer back onto it (bouncing there until
    /// shot), and the pad's throw carries a body that is slowed in flight as far as the link goes.
    /// </summary>
    [Theory]
    [MemberData(nameof(PadLinks))]
    public void APadLink_ThrowsTheBotOnce_OntoTheLinksEnd(string sceneID, string from, string to)
    {
        Arena arena = ArenaCatalog.Shipped.Get(sceneID);
        // The pad is found by the waypoint at the link's start; First throws if no pad contains
        // it.
        JumpPad pad = arena.JumpPads.First(pad => pad.Contains(arena.Navigation.Waypoints[arena.Navigation.IndexOf(from)].Position));
        Vector3 end = arena.Navigation.Waypoints[arena.Navigation.IndexOf(to)].Position;
        // Starts just above the pad, so the bot drops onto it and is thrown without having to walk
        // there.
        using var run = new BotRun(arena, pad.Position + Vector3.UnitY * 0.2f, team: 1, m_config);
        var state = new BotState(100f, [], null, [], false) { Objective = new BotObjective(CtfRole.Attack, end, Touch: false) };
        float launch = pad.LaunchVelocity(0.02f, 1f).Y;

        int throws = 0;
        bool rising = false;
        // Ends at the first landing after a throw, or after 250 steps, which is 5 seconds, if the
        // bot never leaves or never lands.
        for (int step = 0; step < 250 && !(throws > 0 && run.Body.IsGrounded); step++)
        {
            run.Steps(1, [], state);
            // Above 70 percent of the launch speed the body counts as thrown, and only the change
            // into that state adds one. With a launch of 10, speeds of 9, 8, 6 are one throw; a
            // later 9 would be a second.
            bool thrown = run.Body.Velocity.Y > launch * 0.7f;
            throws += thrown && !rising ? 1 : 0;
            rising = thrown;
        }

        Assert.Equal(1, throws);
        Assert.True(run.Body.IsGrounded && Vector3.Distance(run.Body.Position, end) < 2.5f,
            $"{from} to {to}: came down at {run.Body.Position}, {Vector3.Distance(run.Body.Position, end)} from the end");
    }

    /// <summary>
    /// An attacker passing below a weapon up on a walkway, near as the crow flies but a long way round by the
    /// stairs, keeps going for the flag instead of turning for the weapon and back whenever it comes near.
    /// </summary>
    [Fact]
    public void APickupNearButFarAround_DoesNotTurnAnAttackerBackAndForth()
    {
        Arena arena = ArenaCatalog.Shipped.Get("Tidewell");
        // The bot plays for team 2, so the flag of team 1 is the one to attack.
        Vector3 enemyFlag = arena.Flags.First(flag => flag.Team == 1).Position;
        CollectableRow weapon = GameData.Collectables.First(row => row.ID == 14);
        using var run = new BotRun(arena, new Vector3(14f, 0.1f, 12f), team: 2, m_config);
        // The bot carries no weapon, and the only pickup lies 4 m up at x = -5, on the stretch it
        // has to pass.
        var state = new BotState(100f, [], null, [new BotPickup(1, weapon, new Vector3(-5f, 4f, 21.5f))], false)
        {
            Objective = new BotObjective(CtfRole.Attack, enemyFlag, Touch: true),
        };

        run.Steps(500, [], state);

        // From x = 14 the bot must have got past the pickup's own x of -5, which one that keeps
        // turning back does not manage in the time.
        Assert.True(run.Body.Position.X < -5f, $"still at {run.Body.Position} after 10 s");
    }

    /// <summary>
    /// A seed replays a bot: fighting an enemy that circles it, with a simple body that goes where the stick pushes,
    /// the same seed gives the same controls step by step (its parts share one seeded randomness), another seed others.
    /// </summary>
    [Fact]
    public void Decide_IsTheSameForTheSameSeed()
    {
        List<BotInput> Play(int seed)
        {
            WeaponRow carbine = GameData.Weapons.First(weapon => weapon.IDText == "carbine");
            var state = new BotState(100f, [(carbine, 60)], carbine.ID, [], false);
            // A new brain for each call, so that nothing learnt in one play reaches the next.
            var brain = new BotBrain(TestArenas.Island, 1, team: 1, everyoneIsEnemy: false, seed, m_config.MaxSpeedHorizontal, m_config.JumpForce);
            var inputs = new List<BotInput>();
            Vector3 position = new(-10f, 0f, 0f), velocity = Vector3.Zero;
            for (int step = 0; step < 600; step++)
            {
                // The enemy moves on a circle of radius 12 by 0.01 radians a step, so 600 steps
                // make 6 radians, just short of a full round.
                var enemy = new BotSight(99, 2, new Vector3(12f * MathF.Cos(step * 0.01f), 0f, 12f * MathF.Sin(step * 0.01f)));
                BotInput input = brain.Decide(NanoTime.Seconds(10 + step * 0.02), position, velocity, grounded: true, [enemy], state);
                inputs.Add(input);
                // An input without a stick counts as standing still.
                Vector2 stick = input.Stick ?? Vector2.Zero;
                velocity = (BotSteering.Right(input.Yaw) * stick.X + BotSteering.Forward(input.Yaw) * stick.Y) * m_config.MaxSpeedHorizontal;
                position += velocity * 0.02f;
            }

            return inputs;
        }

        List<BotInput> played = Play(3);

        // Makes sure that the play gets as far as shooting, or equal lists might only show that
        // nothing much happened.
        Assert.Contains(played, input => input.Fire);
        Assert.Equal(played, Play(3));
        Assert.NotEqual(played, Play(4));
    }

    /// <summary>One bot's brain and body on its own world, stepped as a match steps it.</summary>
    private sealed class BotRun : IDisposable
    {
        private readonly Arena m_arena;
        private readonly ConfigRow m_config;
        private readonly BotWorld m_world;
        private NanoTime m_now = NanoTime.Seconds(10);
        private Vector3 m_last;

        public BotRun(Arena arena, Vector3 start, int team, ConfigRow config, int seed = 1)
        {
            m_arena = arena;
            m_config = config;
            // The world's step has to match the 0.02 s by which Steps moves the clock, or the
            // brain's time and the body's motion would drift apart.
            m_world = new BotWorld(arena, 0.02f);
            Body = m_world.AddBody("bot", start);
            Brain = new BotBrain(arena, 1, team, everyoneIsEnemy: false, seed, config.MaxSpeedHorizontal, config.JumpForce);
            m_last = start;
        }

        public BotBody Body { get; }

        public BotBrain Brain { get; }

        public BotInput LastInput { get; private set; }

        public int Falls { get; private set; }

        public float Travelled { get; private set; }

        public void Steps(int count, IReadOnlyList<BotSight> others, BotState? state = null)
        {
            for (int i = 0; i < count; i++)
            {
                // Read once before the decision, so that brain and body act on the same answer
                // within a step.
                bool grounded = Body.IsGrounded;
                LastInput = Brain.Decide(m_now, Body.Position, Body.Velocity, grounded, others, state);
                Body.Apply(LastInput, grounded, m_now, m_config);
                m_world.Step();
                m_now += NanoTime.Seconds(0.02);
                Travelled += Vector3.Distance(m_last, Body.Position);
                m_last = Body.Position;
                // A fall is a position below the arena's bounds or inside a kill zone. The bot
                // then goes on from the first spawn point, whatever its team, so one run can count
                // several falls.
                if (Body.Position.Y < m_arena.Bounds.Min.Y || m_arena.KillZones.Any(zone => zone.Contains(Body.Position)))
                {
                    Falls++;
                    Body.Teleport(m_arena.SpawnPoints[0].Position);
                }
            }
        }

        public void Dispose() => m_world.Dispose();
    }
}
