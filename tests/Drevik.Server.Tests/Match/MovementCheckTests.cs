using Drevik.Data;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Server.Instances;
using Drevik.Server.Match;
using Drevik.Server.Tests.Bots;
using Drevik.Server.Tests.Instances;
using Drevik.Testing;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Match;

/// <summary>
/// Movement samples of one client on a small yard with a wall, a pad and a platform (TestArenas.PadYard), sent
/// every fixed step and arriving 75 ms later: what the shared motor allows since the last accepted sample passes,
/// what it does not is refused.
/// </summary>
public sealed class MovementCheckTests
{
    private const float Step = 0.02f;
    private static readonly NanoTime s_frameBase = NanoTime.Seconds(100);
    private static readonly Vector3 s_west = new(-15f, 0f, -10f);
    private static readonly Vector3 s_anchor = new(14f, 4f, 14f);

    /// <summary>
    /// One sample: seconds after the one before, where the feet are, what the server learnt just before it (a blast),
    /// and the anchor of a hook shot just before it.
    /// </summary>
    public sealed record Sample(float After, Vector3 Feet, string? Event = null, float Late = 0f, Vector3? Hook = null);

    public static TheoryData<string, Sample[], MovementVerdict> Moves => new()
    {
        { "walking at top speed", Walk(s_west, 9f, 25), MovementVerdict.Accepted },
        { "a teleport across the field", [new(Step, s_west), new(Step, new Vector3(10f, 0f, -10f))], MovementVerdict.Refused },
        { "running at one and a half times top speed", Walk(s_west, 13.5f, 25), MovementVerdict.Refused },
        { "a little over top speed for long", Walk(s_west, 11.5f, 100), MovementVerdict.Refused },
        { "through the wall at walking speed", [.. Walk(new Vector3(-2f, 0f, 0f), 8f, 8), new(0.2f, new Vector3(0.9f, 0f, 0f))], MovementVerdict.Refused },
        { "round the wall's end at walking speed", Walk(new Vector3(-2f, 0f, 3.7f), 8f, 40), MovementVerdict.Accepted },
        { "upward without a hook or pad", Rise(s_west, 4f, 50), MovementVerdict.Refused },
        { "floating upward slowly", Rise(s_west, 0.8f, 150), MovementVerdict.Refused },
        { "a jump", Thrown(s_west, new Vector3(0f, 6.8f, 0f), 70), MovementVerdict.Accepted },
        { "a jump sampled at uneven times", Jump(s_west, [0.02f, 0.035f, 0.04f, 0.025f], 80), MovementVerdict.Accepted },
        { "a jump stepped once per sample however far apart their times", Jump(s_west, [0.02f, 0.035f, 0.04f, 0.025f], 80, slowMotion: true), MovementVerdict.Refused },
        { "a jump in the air", [.. Thrown(s_west, new Vector3(0f, 6.8f, 0f), 30), .. Thrown(Apex(s_west, 6.8f, 30), new Vector3(0f, 6.8f, 0f), 20)], MovementVerdict.Refused },
        { "a pad's throw", [.. Walk(new Vector3(-10f, 0f, 8f), 5f, 7, Vector3.UnitZ), .. Thrown(new Vector3(-10f, 0f, 8.7f), new Vector3(0f, 18.65f, 8.06f), 120)], MovementVerdict.Accepted },
        { "a pad's throw with no pad", Thrown(s_west, new Vector3(0f, 18.65f, 8.06f), 60), MovementVerdict.Refused },
        { "a hook swing up to the platform", Reeled(new Vector3(4f, 0f, 14f), s_anchor, 90), MovementVerdict.Accepted },
        { "the same pull with no hook shot", Reeled(new Vector3(4f, 0f, 14f), null, 90), MovementVerdict.Refused },
        { "the same pull, the hook shot beyond the rope's reach", Reeled(new Vector3(4f, 0f, 14f), s_anchor + new Vector3(0f, 60f, 0f), 90), MovementVerdict.Refused },
        { "rising in the air on a hook shot at the floor below", Hooked(s_west + new Vector3(0f, 10f, 0f), new Vector3(5f, 0f, -10f), 4f, 150), MovementVerdict.Refused },
        { "a slow climb on a hook held within its longest pull", Hooked(s_west, s_west + new Vector3(0f, 47f, 0f), 3f, 500), MovementVerdict.Accepted },
        { "the same climb on a hook held past its longest pull", Hooked(s_west, s_west + new Vector3(0f, 47f, 0f), 3f, 700), MovementVerdict.Refused },
        { "a blast's knockback", Knocked(s_west, "blast", 60), MovementVerdict.Accepted },
        { "the same throw with no blast", Knocked(s_west, null, 60), MovementVerdict.Refused },
        { "a late burst after loss", [.. Walk(s_west, 9f, 10), .. Burst(new Vector3(-13.2f, 0f, -10f), 9f, 0.4f, 8)], MovementVerdict.Accepted },
        { "a burst stamped ahead of its arrival", [new(Step, s_west), new(0.9f, s_west + new Vector3(8f, 0f, 0f), Late: -0.9f)], MovementVerdict.Refused },
        { "many samples in one frame", [.. Walk(s_west, 9f, 5), .. SameStamp(new Vector3(-14.1f, 0f, -10f), 9f, 5)], MovementVerdict.Accepted },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Check_TakesWhatTheMotorAllowsAndRefusesTheRest(string why, Sample[] samples, MovementVerdict expected)
    {
        Assert.True(expected == FirstRefusal(samples), why);
    }

    [Fact]
    public void Check_DropsAnOlderSampleWithoutRefusingIt()
    {
        (MovementCheck check, MatchPlayer player) = Start(s_west);
        Assert.Equal(MovementVerdict.Accepted, check.Judge(player, At(s_west + new Vector3(0.18f, 0f, 0f), 0.04), s_frameBase + NanoTime.Seconds(0.1)));

        Assert.Equal(MovementVerdict.Dropped, check.Judge(player, At(s_west + new Vector3(9f, 0f, 0f), 0.02), s_frameBase + NanoTime.Seconds(0.1)));
        Assert.Equal(s_west + new Vector3(0.18f, 0f, 0f), player.Movement.Position);
    }

    [Fact]
    public void Check_SwitchedOff_TakesEvenATeleport()
    {
        (_, MatchPlayer player) = Start(s_west);
        var off = new MovementCheck(TestArenas.PadYard, Envelope, Step, s_frameBase, enabled: false);

        Assert.Equal(MovementVerdict.Accepted, off.Judge(player, At(new Vector3(10f, 0f, 10f), 0.02), s_frameBase + NanoTime.Seconds(0.1)));
    }

    private static MovementEnvelope Envelope
    {
        get
        {
            ShippedData.Ensure();
            return new MovementEnvelope(GameData.Config[0], Step);
        }
    }

    /// <summary>The first verdict that is not an acceptance, or acceptance when every sample passed.</summary>
    private static MovementVerdict FirstRefusal(Sample[] samples)
    {
        (MovementCheck check, MatchPlayer player) = Start(samples[0].Feet);
        double time = 0;
        foreach (Sample sample in samples)
        {
            time += sample.After;
            NanoTime arrival = s_frameBase + NanoTime.Seconds(time + 0.075 + sample.Late);
            if (sample.Hook is { } anchor)
            {
                player.Movement.HookShot(anchor, arrival, Config);
            }

            if (sample.Event == "blast")
            {
                player.Movement.KnockedBack(16f, arrival);
            }

            MovementVerdict verdict = check.Judge(player, At(sample.Feet, time), arrival);
            if (verdict != MovementVerdict.Accepted)
            {
                return verdict;
            }
        }

        return MovementVerdict.Accepted;
    }

    private static (MovementCheck Check, MatchPlayer Player) Start(Vector3 feet)
    {
        var player = new MatchPlayer(new InstanceMember(1, "One", new RecordingClient()), Teams.Blue, 7) { Alive = true };
        player.Movement.Restart(feet, s_frameBase);
        return (new MovementCheck(TestArenas.PadYard, Envelope, Step, s_frameBase), player);
    }

    private static PhysUpdate At(Vector3 feet, double seconds) =>
        new() { ID = 7, Timestamp = (uint)(seconds * 1e6), X = feet.X, Y = feet.Y, Z = feet.Z };

    /// <summary>Rounded as the wire rounds: toward zero at 1/64 unit.</summary>
    private static Vector3 Wire(Vector3 v) => new(MathF.Truncate(v.X * 64f) / 64f, MathF.Truncate(v.Y * 64f) / 64f, MathF.Truncate(v.Z * 64f) / 64f);

    private static Sample[] Walk(Vector3 from, float speed, int steps, Vector3? along = null) =>
        [.. Enumerable.Range(0, steps).Select(i => new Sample(Step, Wire(from + (along ?? Vector3.UnitX) * (speed * Step * i))))];

    private static Sample[] Rise(Vector3 from, float speed, int steps) =>
        [.. Enumerable.Range(0, steps).Select(i => new Sample(Step, Wire(from + new Vector3(0f, speed * Step * i, 0f))))];

    /// <summary>A body thrown with <paramref name="velocity"/> under gravity, slowed by the motor's drag, until it lands.</summary>
    private static Sample[] Thrown(Vector3 from, Vector3 velocity, int steps)
    {
        var samples = new List<Sample>();
        Vector3 feet = from;
        for (int i = 0; i < steps && feet.Y >= 0f; i++)
        {
            samples.Add(new Sample(Step, Wire(feet)));
            velocity += ArenaPhysics.GravityVector * Step;
            velocity *= 1f - CharacterMotor.Drag * Step;
            feet += velocity * Step;
        }

        return [.. samples];
    }

    /// <summary>
    /// A jump sampled <paramref name="gaps"/> seconds apart in turn, the body moving on in fixed steps up to each
    /// sample's time as the client's motor catches up after a slow frame; or, <paramref name="slowMotion"/>, one step
    /// per sample whatever the time between them: gravity played slower than the stamps.
    /// </summary>
    private static Sample[] Jump(Vector3 from, float[] gaps, int count, bool slowMotion = false)
    {
        var samples = new List<Sample> { new(Step, from) };
        Vector3 feet = from, velocity = new(0f, Config.JumpForce, 0f);
        double elapsed = 0;
        int steps = 0;
        for (int i = 1; i < count; i++)
        {
            float gap = gaps[i % gaps.Length];
            elapsed += gap;
            int due = slowMotion ? steps + 1 : (int)Math.Floor(elapsed / Step + 1e-6);
            for (; steps < due; steps++)
            {
                velocity += ArenaPhysics.GravityVector * Step;
                velocity *= 1f - CharacterMotor.Drag * Step;
                feet += velocity * Step;
            }

            if (feet.Y < 0f)
            {
                break;
            }

            samples.Add(new Sample(gap, Wire(feet)));
        }

        return [.. samples];
    }

    private static Vector3 Apex(Vector3 from, float jump, int steps) => Thrown(from, new Vector3(0f, jump, 0f), steps)[^1].Feet;

    /// <summary>Reeled toward the platform's anchor as the hook pulls, gravity off and the reel's drag on.</summary>
    private static Sample[] Reeled(Vector3 from, Vector3? hook, int steps)
    {
        var samples = new List<Sample> { new(Step, from), new(Step, from, Hook: hook) };
        Vector3 feet = from, velocity = Vector3.Zero;
        float pull = Config.HookReelSpeed;
        for (int i = 0; i < steps && !HookMotion.HasArrived(feet, s_anchor + HookMotion.LedgeOffset); i++)
        {
            velocity += HookMotion.Acceleration(feet, s_anchor, HookMotion.LedgeOffset, pull) * Step;
            velocity *= 1f - CharacterMotor.ReelingDrag * Step;
            feet += velocity * Step;
            samples.Add(new Sample(Step, Wire(feet)));
        }

        return [.. samples];
    }

    /// <summary>Straight up at <paramref name="speed"/> after a hook shot at <paramref name="anchor"/>, never letting go.</summary>
    private static Sample[] Hooked(Vector3 from, Vector3 anchor, float speed, int steps) =>
        [new(Step, from), new(Step, from, Hook: anchor), .. Rise(from, speed, steps)];

    /// <summary>Thrown by a blast 1 m to the west of the feet at the ground: up and east at the blast's strength.</summary>
    private static Sample[] Knocked(Vector3 from, string? blastEvent, int steps)
    {
        Vector3 centre = from + new Vector3(-1f, -1f, 0f);
        Vector3 velocity = Vector3.Normalize(from - centre) * 16f;
        Sample[] thrown = Thrown(from, velocity, steps);
        thrown[1] = thrown[1] with { Event = blastEvent };
        return thrown;
    }

    /// <summary>A gap of <paramref name="gap"/> seconds with nothing arriving, then samples that all arrive at once.</summary>
    private static Sample[] Burst(Vector3 from, float speed, float gap, int count) =>
        [.. Enumerable.Range(0, count).Select(i => new Sample(i == 0 ? gap : Step,
            Wire(from + new Vector3(speed * (gap + Step * i), 0f, 0f)), Late: (count - 1 - i) * Step))];

    /// <summary>Several fixed steps of one frame: one stamp, the feet moving on each.</summary>
    private static Sample[] SameStamp(Vector3 from, float speed, int count) =>
        [.. Enumerable.Range(0, count).Select(i => new Sample(i == 0 ? Step * count : 0f, Wire(from + new Vector3(speed * Step * i, 0f, 0f)),
            Late: Step * (count - 1 - i)))];

    private static Drevik.Data.Rows.ConfigRow Config
    {
        get
        {
            ShippedData.Ensure();
            return GameData.Config[0];
        }
    }
}
