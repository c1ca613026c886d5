/*
 * Checks that a bot running along the arena's own route onto a launch pad gets thrown. Each pad of
 * two arenas is a case, named by arena and index. The body starts at the waypoint that leads to
 * the pad, settles, then runs straight at the pad with no brain involved, while the highest upward
 * speed is kept.
 */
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
        // Where the route runs onto the pad from, which has floor to stand and run on.
        Vector3 start = Approach(arena, pad);
        // Flat unit vector from the pad toward the start; its opposite is the way to run.
        var back = Vector3.Normalize((start - pad.Position) with { Y = 0 });
        BotBody body = world.AddBody("bot", start + Vector3.UnitY * 0.3f);
        NanoTime now = NanoTime.Seconds(10);
        // 0.8 seconds without input let the body drop from 0.3 above the waypoint and come to
        // rest.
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
            // The throw may last only a few of the 100 steps, so the peak is kept and not the
            // final speed.
            highest = MathF.Max(highest, body.Velocity.Y);
        }

        float launch = pad.LaunchVelocity(0.02f, 1f).Y;
        Assert.True(highest > launch * 0.8f, $"{pad.Name}: rose at most at {highest}, the pad launches at {launch}");
    }

    private static Vector3 Approach(Arena arena, JumpPad pad)
    {
        Vector3 At(string id) => arena.Waypoints.First(w => w.Id == id).Position;
        // Takes the first walking link that ends on the pad and returns where it begins. First
        // throws when no such link exists, so each tested pad needs one.
        return At(arena.Links.First(link => link.Kind == LinkKind.Walk && pad.Contains(At(link.To))).From);
    }
}
