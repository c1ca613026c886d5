using System.Numerics;
using Drevik.Data;
using Drevik.Data.Arenas;
using Drevik.Net;
using Drevik.Server.Bots;
using Drevik.Server.Match;

namespace Drevik.Server.Tests.Bots;

/// <summary>A bot running onto each launch pad of the capture-the-flag arenas, over the floor it rests on.</summary>
public sealed class BotJumpPadTests
{
    public static TheoryData<string, int> Pads
    {
        get
        {
            var pads = new TheoryData<string, int>();
            foreach (string arena in new[] { "Tidewell", "Spirehollow" })
            {
                for (int i = 0; i < ArenaCatalog.Shipped.Get(arena).JumpPads.Count; i++)
                    pads.Add(arena, i);
            }
            return pads;
        }
    }

    [Theory]
    [MemberData(nameof(Pads))]
    public void RunningOntoAPad_LaunchesTheBot(string name, int index)
    {
        ShippedData.Ensure();
        Arena arena = ArenaCatalog.Shipped.Get(name);
        JumpPad pad = arena.JumpPads[index];
        using var world = new BotWorld(arena, 0.02f);
        // Back from the pad against its throw, where the bot has floor to stand and run on.
        var back = Vector3.Normalize(new Vector3(-pad.Force.X, 0, -pad.Force.Z) + new Vector3(1e-3f, 0, 0));
        Vector3 start = pad.Position + back * (pad.Radius + 2.5f);
        BotBody body = world.AddBody("bot", start + Vector3.UnitY * 0.3f);
        NanoTime now = NanoTime.Seconds(10);
        for (int i = 0; i < 40; i++)
        {
            body.Apply(new BotInput(null, false, 0f, 0f), body.IsGrounded, now, GameData.Config[0]);
            world.Step();
            now += NanoTime.Seconds(0.02);
        }

        float yaw = BotSteering.YawOf(-back);
        float highest = 0f;
        for (int i = 0; i < 100; i++)
        {
            body.Apply(new BotInput(new System.Numerics.Vector2(0, 1), false, yaw, 0f), body.IsGrounded, now, GameData.Config[0]);
            world.Step();
            now += NanoTime.Seconds(0.02);
            highest = MathF.Max(highest, body.Velocity.Y);
        }

        float launch = pad.LaunchVelocity(0.02f, 1f).Y;
        Assert.True(highest > launch * 0.8f, $"{pad.Name}: rose at most at {highest}, the pad launches at {launch}");
    }
}
