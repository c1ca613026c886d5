/*
 * Drives bot brains step by step at a fixed clock and checks the controls they return: when they
 * fire, where they aim, what they fetch, where they hide and which anchor they hook. The aiming
 * and hook-link tests call the brain alone with a position that never changes, so only its
 * decisions count. The errand tests use FightRun, which feeds each decision into a body in a
 * physics world and gives the moved body back to the brain. The last test leaves the brain out and
 * reels a body directly. Fixed seeds make the random draws repeatable.
 */
using System.Numerics;
using Drevik.Data;
using Drevik.Data.Arenas;
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Server.Bots;

namespace Drevik.Server.Tests.Bots;

/// <summary>Bots that fight: their reaction and aim by skill, their errands for pickups and cover, their hooks.</summary>
public sealed class BotFightTests
{
    /// <summary>
    /// Seconds per step, shared by the clock in At and by the physics worlds, so that a decision's
    /// time and the body's movement stay in pace: 50 steps are one second.
    /// </summary>
    private const float Step = 0.02f;
    private readonly ConfigRow m_config;

    /// <summary>
    /// Ensure has to come before the first read of GameData, here and in the helpers that look rows
    /// up.
    /// </summary>
    public BotFightTests()
    {
        ShippedData.Ensure();
        m_config = GameData.Config[0];
    }

    /// <summary>
    /// An unknown id gives null despite the "!", and shows up only as a null reference where Armed
    /// reads the ID.
    /// </summary>
    private static WeaponRow Weapon(string idText) => Array.Find(GameData.Weapons, w => w.IDText == idText)!;

    /// <summary>
    /// The state is a snapshot that nothing here updates: shots use up no rounds and health stays
    /// as given. The 50 rounds are enough that a carbine's ammunition is not an errand of its own.
    /// </summary>
    private static BotState Armed(string weapon = "carbine", float health = 100f, IReadOnlyList<BotPickup>? pickups = null, bool hooked = false) =>
        new(health, [(Weapon(weapon), 50)], Weapon(weapon).ID, pickups ?? [], hooked);

    /// <summary>
    /// Names rather than skills go into the theory, as plain strings the runner can list as
    /// separate cases; SkillNamed turns them back.
    /// </summary>
    public static TheoryData<string> Skills => [.. BotSkill.Levels.Select(skill => skill.Name)];

    private static BotSkill SkillNamed(string name) => BotSkill.Levels.Single(skill => skill.Name == name);

    [Theory]
    [MemberData(nameof(Skills))]
    public void FirstShot_ComesAfterTheSkillsReactionTime(string skillName)
    {
        BotSkill skill = SkillNamed(skillName);
        BotBrain brain = Brain(skill, seed: 4);
        var enemy = new BotSight(99, 2, new Vector3(10f, 0f, 0f));

        double? firstShot = null;
        for (int i = 0; i < 150 && firstShot is null; i++)
        {
            BotInput input = brain.Decide(At(i), new Vector3(-10f, 0f, 0f), Vector3.Zero, grounded: true, [enemy], Armed());
            if (input.Fire)
                firstShot = i * Step;
        }

        Assert.NotNull(firstShot);
        // Allows a fifth either way on the reaction time, one step early for rounding to steps,
        // and 0.35 s late. A reaction time of 0.5 s would accept a first shot from 0.38 s to 0.95
        // s.
        Assert.InRange(firstShot.Value, skill.ReactionSeconds * 0.8 - Step, skill.ReactionSeconds * 1.2 + 0.35);
    }

    [Fact]
    public void Aim_StraysLessTheBetterTheBot()
    {
        // The indexes below rely on Levels running from the weakest skill to the best.
        double[] errors = [.. BotSkill.Levels.Select(skill => MeanAimError(skill))];

        Assert.True(errors[0] > errors[1] && errors[1] > errors[2], string.Join(", ", errors));
        Assert.True(errors[2] < 1.5, $"a veteran strays {errors[2]} degrees");
        Assert.True(errors[0] > 1.5, $"a rookie strays only {errors[0]} degrees");
    }

    /// <summary>Mean angle between the shots and the enemy's chest over many seconds of fighting it.</summary>
    private double MeanAimError(BotSkill skill)
    {
        var errors = new List<double>();
        var eye = new Vector3(-10f, CharacterBody.EyeHeight, 0f);
        // Six seeds of 250 steps, 5 s each, even out the luck of a single random sequence; each
        // seed gets a fresh brain, since the clock starts over.
        foreach (int seed in Enumerable.Range(1, 6))
        {
            BotBrain brain = Brain(skill, seed);
            var enemy = new BotSight(99, 2, new Vector3(10f, 0f, 3f));
            for (int i = 0; i < 250; i++)
            {
                BotInput input = brain.Decide(At(i), new Vector3(-10f, 0f, 0f), Vector3.Zero, grounded: true, [enemy], Armed());
                if (input.Fire)
                {
                    Vector3 truth = Vector3.Normalize(enemy.Position + new Vector3(0f, 1f, 0f) - eye);
                    // Rounding can push the dot product of two unit vectors just past 1, where
                    // Acos gives NaN and would spoil the whole average.
                    float cos = Math.Clamp(Vector3.Dot(truth, BotSteering.ViewDirection(input.Yaw, input.Pitch)), -1f, 1f);
                    errors.Add(Math.Acos(cos) * 180 / Math.PI);
                }
            }
        }

        // A mean over a handful of shots would prove little, and Average throws on an empty list.
        Assert.True(errors.Count > 20, $"{skill.Name} fired only {errors.Count} times");
        return errors.Average();
    }

    [Fact]
    public void Aim_LeadsAMovingEnemyWithAFlyingShot()
    {
        BotBrain brain = Brain(BotSkill.Veteran, seed: 2);
        var bot = new Vector3(-10f, 0f, 0f);
        float? lead = null;
        for (int i = 0; i < 200 && lead is null; i++)
        {
            // Crossing from south to north at 8 units per second, 20 ahead.
            var enemy = new BotSight(99, 2, new Vector3(10f, 0f, -8f + i * Step * 8f));
            BotInput input = brain.Decide(At(i), bot, Vector3.Zero, grounded: true, [enemy], Armed("ember"));
            // Shots count only after step 50, when the enemy has passed z = 0, straight ahead of
            // the bot. The lead is the aim's extra share along +Z, the way the enemy runs; 0.05 is
            // about one unit at 20 units' distance, more than a veteran's mean stray of under 1.5
            // degrees (0.026).
            if (input.Fire && i > 50)
                lead = Vector3.Normalize(BotSteering.ViewDirection(input.Yaw, input.Pitch)).Z - Vector3.Normalize(enemy.Position - bot).Z;
        }

        Assert.NotNull(lead);
        Assert.True(lead > 0.05f, $"aimed {lead} ahead of the enemy");
    }

    [Fact]
    public void Hurt_GoesForAHealthPack_AndTakesItStandingOnIt()
    {
        CollectableRow pack = Array.Find(GameData.Collectables, row => row.Type == CollectableRow.CollectableType.HP)!;
        var pickup = new BotPickup(7, pack, new Vector3(2f, 0f, 10f));
        using var run = new FightRun(TestArenas.Island, new Vector3(-10f, 0f, 0f), m_config);

        int? taken = run.StepsUntil(500, input => input.PickUp, [], Armed(health: 30f, pickups: [pickup]));

        Assert.Equal(7, taken);
        // StepsUntil returns before moving the body, so this is the spot where the pickup was
        // asked for. Height is left out of the distance.
        Assert.True(Vector2.Distance(new Vector2(run.Body.Position.X, run.Body.Position.Z), new Vector2(2f, 10f)) < 1.5f);
    }

    [Fact]
    public void Unhurt_LeavesTheHealthPack_ButFetchesAWeaponItLacks()
    {
        CollectableRow pack = Array.Find(GameData.Collectables, row => row.Type == CollectableRow.CollectableType.HP)!;
        CollectableRow crate = Array.Find(GameData.Collectables, row => row.Weapon?.IDText == "longwire")!;
        // The pack is 4 units off and the crate about 16, so a bot that simply took the nearest
        // would return 7.
        BotPickup[] pickups = [new(7, pack, new Vector3(-6f, 0f, 0f)), new(8, crate, new Vector3(4f, 0f, -8f))];
        using var run = new FightRun(TestArenas.Island, new Vector3(-10f, 0f, 0f), m_config);

        int? taken = run.StepsUntil(600, input => input.PickUp, [], Armed(pickups: pickups));

        Assert.Equal(8, taken);
    }

    [Fact]
    public void BadlyHurt_HidesBehindTheWallFromTheEnemyItSaw()
    {
        using var run = new FightRun(TestArenas.Yard, new Vector3(-5f, 0f, 6f), m_config);
        var enemy = new BotSight(99, 2, new Vector3(-15f, 0f, 0f));
        run.Steps(20, [enemy], Armed(health: 20f));

        // It has gone from sight: only its memory of the enemy drives it now.
        run.Steps(300, [], Armed(health: 20f));

        Vector3 eye = Vector3.UnitY * CharacterBody.EyeHeight;
        Assert.False(TestArenas.Yard.Geometry.HasLineOfSight(enemy.Position + eye, run.Body.Position + eye),
            $"still in sight at {run.Body.Position}");
    }

    [Fact]
    public void AHookLink_IsTakenByShootingItsAnchor()
    {
        var low = new Vector3(8f, 0f, 14f);
        var anchor = new Vector3(11f, 4f, 14f);
        // Both brains have the same skill and seed, so the BotState passed to only one of them is
        // what sets them apart.
        BotBrain fighter = Brain(BotSkill.Regular, seed: 1, TestArenas.Yard);
        BotBrain walker = Brain(BotSkill.Regular, seed: 1, TestArenas.Yard);
        // Someone up on the platform, just in sight over its edge.
        var enemy = new BotSight(99, 2, new Vector3(12f, 4f, 14f));

        Vector3? shot = null;
        for (int i = 0; i < 60 && shot is null; i++)
            shot = fighter.Decide(At(i), low, Vector3.Zero, grounded: true, [enemy], Armed()).HookAt;
        BotInput unarmed = walker.Decide(At(0), low, Vector3.Zero, grounded: true, [enemy]);

        Assert.Equal(anchor, shot);
        Assert.Null(unarmed.HookAt);
    }

    [Fact]
    public void AHook_ReelsTheBodyUpToTheLedgeAndLetsGoWithAHop()
    {
        using var world = new BotWorld(TestArenas.Yard, Step);
        BotBody body = world.AddBody("bot", new Vector3(8f, 0f, 14f));
        var now = NanoTime.Seconds(10);
        var hook = new BotHook(new Vector3(11f, 4f, 14f), body.Position + new Vector3(0f, 1.25f, 0f), now, m_config.HookFlySpeed);

        int steps = 0;
        // Each step sets the pull, then the controls, then moves the world, and only then the
        // clock. The cap of 300 steps, 6 s, ends a reel that never arrives, which the distance
        // check below then reports.
        for (; steps < 300 && !hook.IsDone(body.Position, now); steps++)
        {
            body.Reel(hook.Pull(body.Position, now, m_config.HookReelSpeed));
            body.Apply(new BotInput(null, false, 0f, 0f), body.IsGrounded, now, m_config);
            world.Step();
            now += NanoTime.Seconds(Step);
        }

        Assert.True(hook.IsReeling(now));
        Assert.True(Vector3.Distance(body.Position, hook.PullPoint) < 2f, $"let go at {body.Position}");
        Assert.True(body.Position.Y > 3.5f, $"not up at the ledge: {body.Position}");
        // The pull is cleared before the hop, and the velocity is read before another world step
        // can change it.
        body.Reel(null);
        body.HopOffAnchor(m_config);
        Assert.True(body.Velocity.Y > 0f);
    }

    private BotBrain Brain(BotSkill skill, int seed, Arena? arena = null) =>
        new(arena ?? TestArenas.Island, 1, team: 1, everyoneIsEnemy: false, seed, m_config.MaxSpeedHorizontal, m_config.JumpForce)
        {
            Skill = skill,
        };

    /// <summary>
    /// Step 0 is at 10 s and step 50 at 11 s.
    /// </summary>
    private static NanoTime At(int step) => NanoTime.Seconds(10 + step * Step);

    /// <summary>A fighting bot's brain and body on their own world, stepped as a match steps them.</summary>
    private sealed class FightRun : IDisposable
    {
        private readonly ConfigRow m_config;
        private readonly BotWorld m_world;
        /// <summary>
        /// Runs on across calls, so a second Steps continues the brain's clock: after 20 steps the
        /// next begins at 10.4 s, and memories age as they should.
        /// </summary>
        private int m_step;

        public FightRun(Arena arena, Vector3 start, ConfigRow config)
        {
            m_config = config;
            m_world = new BotWorld(arena, Step);
            Body = m_world.AddBody("bot", start);
            Brain = new BotBrain(arena, 1, team: 1, everyoneIsEnemy: false, seed: 3, config.MaxSpeedHorizontal, config.JumpForce);
        }

        public BotBody Body { get; }

        public BotBrain Brain { get; }

        /// <summary>
        /// The callback never finds anything, so the full count is run; int only satisfies the
        /// struct constraint.
        /// </summary>
        public void Steps(int count, IReadOnlyList<BotSight> others, BotState state) => StepsUntil<int>(count, _ => null, others, state);

        /// <summary>Steps until <paramref name="seen"/> finds something in the bot's controls; that, or null.</summary>
        public T? StepsUntil<T>(int count, Func<BotInput, T?> seen, IReadOnlyList<BotSight> others, BotState state)
            where T : struct
        {
            for (int i = 0; i < count; i++)
            {
                NanoTime now = At(m_step++);
                // Read once, so that the decision and the movement made from it agree on whether
                // the body stands.
                bool grounded = Body.IsGrounded;
                BotInput input = Brain.Decide(now, Body.Position, Body.Velocity, grounded, others, state);
                // Leaves with this step's controls not applied, though its time is already used
                // up.
                if (seen(input) is { } found)
                    return found;
                Body.Apply(input, grounded, now, m_config);
                m_world.Step();
            }

            return null;
        }

        public void Dispose() => m_world.Dispose();
    }
}
