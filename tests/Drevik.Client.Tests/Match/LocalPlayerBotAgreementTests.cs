using Drevik.Client.Match;
using Drevik.Client.Session;
using Drevik.Data.Arenas;
using Drevik.Data.Rows;
using Drevik.Engine.Input;
using Drevik.Net;
using Drevik.Server.Bots;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>
/// The client's own character, driven through its keys, and a server bot, each built from its real classes on a
/// headless host, run the same controls on a shipped arena: they move by one set of rules, so they end together.
/// </summary>
public sealed class LocalPlayerBotAgreementTests
{
    private const double Step = 0.02;
    private const int Steps = 1500; // 30 s

    /// <summary>
    /// Thirty seconds of running, turning, strafing, backing, stopping and jumping on the arena of the practice
    /// ground, into its walls and along them. Compared every step, so a drift shows where it starts.
    /// </summary>
    [Fact]
    public void SameStartAndControls_For30Seconds_EndWithinAMillimetre()
    {
        using MatchHost match = MatchSceneTests.Enter("Tutorial.Practice", out Arena arena);
        Vector3 start = arena.SpawnPoints[0].Position + new Vector3(0f, 0.3f, 0f);
        // Across the open yard, toward the first launch pad.
        float heading = BotSteering.YawOf(arena.JumpPads[0].Position - start);
        LocalPlayer local = match.SpawnLocal(start);
        using var world = new BotWorld(arena, (float)Step);
        BotBody bot = world.AddBody("bot", start);
        // Both bodies join their physics over their first frames; then both start from rest at the same place.
        for (int i = 0; i < 5; i++)
        {
            world.Step();
            match.Frame(Step);
        }
        bot.Teleport(start);
        local.SetPosition(start);
        local.Rig.Body.Velocity = Vector3.Zero;
        ConfigRow config = Data.GameData.Config[0];
        SimulatedInput keys = match.Host.Input.Simulated;

        float worst = 0f, travelled = 0f, highest = start.Y;
        int worstStep = 0, groundedSteps = 0;
        Vector3 previous = start;
        NanoTime now = NetClient.FrameTime;
        for (int step = 0; step < Steps; step++)
        {
            (Vector2? stick, float yaw, bool jump) = Controls(step, heading);
            bool grounded = bot.IsGrounded;
            bot.Apply(new BotInput(stick, jump, yaw, 0f), grounded, now, config);
            world.Step();

            local.SetRotation(new Vector3(0f, yaw, 0f));
            Hold(keys, stick);
            // Jump is read once a frame, after the frame's physics: held now, it acts in the next step.
            Press(keys, Key.Space, Controls(step + 1, heading).Jump);
            now = NetClient.FrameTime;
            match.Frame(Step);

            Vector3 here = local.Transform.Position;
            float apart = Vector3.Distance(here, bot.Position);
            if (apart > worst)
                (worst, worstStep) = (apart, step);
            travelled += Vector3.Distance(here, previous);
            highest = MathF.Max(highest, here.Y);
            groundedSteps += grounded ? 1 : 0;
            previous = here;
        }

        Assert.True(worst < 0.001f, $"the character and the bot were {worst * 1000f:0.###} mm apart at step {worstStep}");
        // The run did what it is meant to test: it went far, on the ground and in the air.
        Assert.True(travelled > 100f, $"travelled only {travelled} m");
        Assert.InRange(groundedSteps, Steps / 3, Steps - 100);
        Assert.True(highest > start.Y + 1.5f, $"jumped only to {highest}");
    }

    /// <summary>
    /// The controls at a step, as keys give them: first standing, then loops of running, strafing, standing and
    /// backing, turning a quarter every 1.2 s, with jumps on a beat, so friction, the top-speed cap and the jump's
    /// cooldown all act.
    /// </summary>
    private static (Vector2? Stick, float Yaw, bool Jump) Controls(int step, float heading)
    {
        double t = step * Step;
        if (t < 0.5)
            return (null, heading, false);
        // Round a small square, so the character stays in the yard.
        double loop = t - 0.5;
        float yaw = Engine.Euler.Wrap(heading + 90f * (float)Math.Floor(loop / 1.2));
        Vector2? stick = (loop % 5.0) switch
        {
            < 2.0 => Vector2.UnitY,
            < 3.0 => Vector2.Normalize(new Vector2(1f, 1f)),
            < 3.6 => null,
            _ => Vector2.Normalize(new Vector2(-1f, -1f)),
        };
        return (stick, yaw, t % 2.3 < 0.3);
    }

    /// <summary>The movement keys that give <paramref name="stick"/>.</summary>
    private static void Hold(SimulatedInput keys, Vector2? stick)
    {
        Vector2 s = stick ?? Vector2.Zero;
        Press(keys, Key.W, s.Y > 0f);
        Press(keys, Key.S, s.Y < 0f);
        Press(keys, Key.D, s.X > 0f);
        Press(keys, Key.A, s.X < 0f);
    }

    private static void Press(SimulatedInput keys, Key key, bool down)
    {
        if (down)
            keys.PressKey(key);
        else
            keys.ReleaseKey(key);
    }
}
