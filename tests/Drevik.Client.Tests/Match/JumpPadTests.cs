using Drevik.Client.Match;
using Drevik.Data.Arenas;
using Drevik.Engine.Physics;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>Every launch pad of the shipped arenas, in the arena's own scene, under the local character.</summary>
public sealed class JumpPadTests
{
    private const float Dt = 0.02f;

    public static TheoryData<string, int> Pads
    {
        get
        {
            var pads = new TheoryData<string, int>();
            foreach ((string instance, string scene) in new[] { ("Tutorial.Practice", "DrillYard"), ("Kilnyard.TDM", "Kilnyard"),
                ("Tidewell.CTF", "Tidewell"), ("Spirehollow.CTF", "Spirehollow") })
            {
                for (int i = 0; i < ArenaLoader.LoadShipped(scene).Arena!.JumpPads.Count; i++)
                    pads.Add(instance, i);
            }
            return pads;
        }
    }

    /// <summary>
    /// The character walks onto the pad resting on its floor (a resting body sinks into it a little), or drops onto
    /// it falling fast: either way it leaves with the pad's launch, its own fall forgotten, once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pads))]
    public void APad_LaunchesTheCharacterWithItsForce_WhetherWalkingOrFallingIn(string instance, int index)
    {
        using MatchHost match = MatchSceneTests.Enter(instance, out Arena arena);
        JumpPad pad = arena.JumpPads[index];
        Vector3 beside = pad.Position + new Vector3(pad.Radius + 1.5f, 0, 0);
        Assert.True(arena.Geometry.TryFindGround(beside + Vector3.UnitY, 3f, out _), $"{pad.Name} has floor beside it");
        LocalPlayer local = match.SpawnLocal(beside);
        Rigidbody body = local.GameObject.GetRequiredComponent<Rigidbody>();
        match.Frames(15);
        Assert.True(local.IsGrounded);

        // Onto the pad at the height it rests at, as walking onto it brings it.
        local.SetPosition(pad.Position with { Y = local.Transform.Position.Y });
        match.Frames(2);

        Vector3 launch = pad.LaunchVelocity(Dt, body.Mass);
        Assert.True(Vector3.Distance(body.Velocity, launch) < launch.Length() * 0.12f, $"{pad.Name}: left at {body.Velocity}, launch {launch}");

        match.Frames(20);
        Vector3 flying = body.Velocity;
        Assert.True(flying.Y < launch.Y, "no second launch while rising out of the pad");

        local.SetPosition(beside + new Vector3(0, 0.6f, 0));
        body.Velocity = Vector3.Zero;
        match.Frames(20);
        local.SetPosition(pad.Position + new Vector3(0, 0.3f, 0));
        body.Velocity = new Vector3(0, -12f, 0);
        match.Frames(2);
        Assert.True(Vector3.Distance(body.Velocity, launch) < launch.Length() * 0.12f, $"{pad.Name}: fell in, left at {body.Velocity}");
    }

    /// <summary>
    /// Thrown from standing on the pad with hands off the controls, the character comes down where the pad's route
    /// leads (its slowing in flight reckoned with), not short of it against a wall or into the void.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pads))]
    public void APad_ThrowsTheCharacterToWhereItsRouteLeads(string instance, int index)
    {
        using MatchHost match = MatchSceneTests.Enter(instance, out Arena arena);
        JumpPad pad = arena.JumpPads[index];
        WaypointLink link = arena.Links.First(l => l.Kind == LinkKind.JumpPad && pad.Contains(Waypoint(arena, l.From)));
        Vector3 end = Waypoint(arena, link.To);
        LocalPlayer local = match.SpawnLocal(pad.Position + new Vector3(0, 0.3f, 0));

        bool flying = false;
        for (int frame = 0; frame < 300 && !(flying && local.IsGrounded); frame++)
        {
            match.Frame();
            flying |= !local.IsGrounded && local.Transform.Position.Y > pad.Position.Y + 1f;
        }

        Vector3 landed = local.Transform.Position;
        Assert.True(flying && local.IsGrounded, $"{pad.Name}: still in the air at {landed}");
        Assert.True(Vector3.Distance(landed, end) < 2.5f, $"{pad.Name}: came down at {landed}, its route leads to {link.To} at {end}");
    }

    private static Vector3 Waypoint(Arena arena, string id) => arena.Waypoints.First(w => w.Id == id).Position;
}
