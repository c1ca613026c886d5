/*
 * Drives a bot's body with hand-made inputs and checks how it lands, runs, brakes and jumps, and
 * that the steering helpers agree on what a yaw means. The constructor drops one body into a world
 * on the island arena. Tests then go through Step, which applies an input, steps the world and
 * moves the clock by the same 0.02 seconds. The expected speeds come from the first config row, so
 * the shipped data must be loaded before it is read.
 */
using System.Numerics;
using Drevik.Data;
using Drevik.Data.Arenas;
using Drevik.Data.Rows;
using Drevik.Net;
using Drevik.Server.Bots;

namespace Drevik.Server.Tests.Bots;

/// <summary>A bot's body on an open floor, moved by the same rules as a player's character.</summary>
public sealed class BotBodyTests : IDisposable
{
    private readonly ConfigRow m_config;
    private readonly Arena m_arena = TestArenas.Island;
    private readonly BotWorld m_world;
    private readonly BotBody m_body;
    private NanoTime m_now = NanoTime.Seconds(100);

    public BotBodyTests()
    {
        ShippedData.Ensure();
        m_config = GameData.Config[0];
        m_world = new BotWorld(m_arena, 0.02f);
        // Starts half a unit above the spawn point, so each test first has to let the body fall
        // and settle.
        m_body = m_world.AddBody("bot", Start + Vector3.UnitY * 0.5f);
    }

    private Vector3 Start => m_arena.SpawnPoints[0].Position;

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void Dropped_LandsOnTheFloor_AndStands()
    {
        // 50 steps of 0.02 seconds give one second to fall and come to rest.
        Steps(50, new BotInput(null, false, 0f, 0f));

        Assert.True(m_body.IsGrounded);
        Assert.Equal(Start.Y, m_body.Position.Y, 0.05f);
    }

    [Fact]
    public void Running_ReachesTopSpeed_AndNoMore_ThenFrictionStopsIt()
    {
        Steps(50, new BotInput(null, false, 0f, 0f));
        float yaw = BotSteering.YawOf(Vector3.UnitZ);

        float top = 0f;
        for (int i = 0; i < 60; i++)
        {
            Step(new BotInput(Vector2.UnitY, false, yaw, 0f));
            // Keeps the highest speed of the whole run, so an overshoot on a single step is caught
            // too.
            top = MathF.Max(top, Horizontal(m_body.Velocity));
        }

        Assert.InRange(top, m_config.MaxSpeedHorizontal - 0.5f, m_config.MaxSpeedHorizontal + 1f);
        float before = Horizontal(m_body.Velocity);
        Step(new BotInput(null, false, yaw, 0f));
        // One step without input must take between 14 and 20 percent of the speed. At 0.86 a step,
        // 40 more steps would leave about 0.2 percent, well under the limit below.
        Assert.InRange(Horizontal(m_body.Velocity), before * 0.8f, before * 0.86f);
        Steps(40, new BotInput(null, false, yaw, 0f));
        Assert.True(Horizontal(m_body.Velocity) < 0.1f);
    }

    [Fact]
    public void Jump_RisesByTheJumpSpeed_OncePerCooldown_AndNotInTheAir()
    {
        Steps(50, new BotInput(null, false, 0f, 0f));
        var jump = new BotInput(null, true, 0f, 0f);

        Step(jump);
        Assert.InRange(m_body.Velocity.Y, m_config.JumpForce - 0.5f, m_config.JumpForce + 0.01f);
        float peak = Start.Y;
        int landings = 0;
        bool airborne = true;
        // Jump stays held for 200 steps, or 4 seconds, so only the ground check and the cooldown
        // limit how often the body leaves the floor.
        for (int i = 0; i < 200; i++)
        {
            Step(jump);
            peak = MathF.Max(peak, m_body.Position.Y);
            bool grounded = m_body.IsGrounded;
            // Counts the change from air to ground, so standing for several steps is one landing.
            landings += airborne && grounded ? 1 : 0;
            airborne = !grounded;
        }

        // Height of a throw without drag, v * v / 2g: a jump speed of 6 would rise 36 / 19.62,
        // about 1.83.
        float rise = m_config.JumpForce * m_config.JumpForce / (2 * 9.81f);
        Assert.InRange(peak - Start.Y, rise * 0.8f, rise * 1.05f);
        Assert.InRange(landings, 2, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, -1f)]
    [InlineData(90f, -1f, 0f, 0f)]
    [InlineData(180f, 0f, 0f, 1f)]
    [InlineData(270f, 1f, 0f, 0f)]
    public void Steering_FollowsTheClientsYaw(float yaw, float x, float y, float z)
    {
        // Yaw 0 looks along -Z and grows toward -X, so 90 is (-1, 0, 0).
        Assert.Equal(new Vector3(x, y, z), BotSteering.Forward(yaw), new Vector3Tolerance());
        Assert.Equal(yaw, BotSteering.YawOf(new Vector3(x, y, z)), 0.01f);
        // The height of 5 must not count: a stick toward where the yaw already looks is straight
        // forward, (0, 1).
        Assert.Equal(Vector2.UnitY, BotSteering.StickToward(new Vector3(x, 5f, z), yaw), new Vector2Tolerance());
    }

    private static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    private void Steps(int count, BotInput input)
    {
        for (int i = 0; i < count; i++)
        {
            Step(input);
        }
    }

    private void Step(BotInput input)
    {
        // The ground state is the one left by the previous step, read before the world moves.
        m_body.Apply(input, m_body.IsGrounded, m_now, m_config);
        m_world.Step();
        m_now += NanoTime.Seconds(0.02);
    }

    private sealed class Vector3Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which only a
        /// constant guarantees here.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class Vector2Tolerance : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;

        public int GetHashCode(Vector2 v) => 0;
    }
}
