/*
 * Joins instances by replaying the server's messages against a host that builds real arenas, then
 * checks what the physics does with characters in them. Enter carries out the join and hands back
 * both the running match and the arena data, from which the tests take spawn points and jump pads.
 * The caller owns the returned host and has to dispose it.
 */
using Drevik.Client.Match;
using Drevik.Client.UI;
using Drevik.Data.Arenas;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>Joining an instance loads its arena behind the loading screen, and the arena holds characters up.</summary>
public sealed class MatchSceneTests
{
    public static TheoryData<string> Instances => ["Tutorial.Practice", "Kilnyard.TDM", "Tidewell.CTF", "Spirehollow.TDM"];

    [Theory]
    [MemberData(nameof(Instances))]
    public void Join_LoadsTheArenaAndEverySpawnPointHoldsACharacter(string instance)
    {
        using MatchHost match = Enter(instance, out Arena arena);
        Assert.Equal(arena.SceneId, match.Scene.Name);
        Assert.Equal([new InstanceLoaded { InstanceID = instance }], match.SentOf<InstanceLoaded>());
        Assert.False(LoadingScreen.IsShowing);

        SpawnPoint spawn = arena.SpawnPoints[0];
        // Dropped from half a unit up, so the character has to fall and land on the arena's own
        // floor; the host was made without its test ground.
        LocalPlayer local = match.SpawnLocal(spawn.Position + new Vector3(0, 0.5f, 0));
        // Player and character IDs both count up from their own base, which keeps them distinct
        // from each other for every spawn point.
        var others = arena.SpawnPoints.Skip(1).Select((s, i) => match.Spawn(100 + i, (byte)(10 + i), s.Position)).ToList();
        match.RunUntil(match.Now + 1.0);

        Assert.True(local.IsGrounded, $"{instance}: the local character does not stand at {spawn.Name}");
        Assert.Equal(spawn.Position.Y, local.Transform.Position.Y, 0.05f);
        Assert.All(others, o => Assert.True(o.IsGrounded, $"{instance}: {o.Name} floats"));
        Assert.Same(local, PlayerSystem.Instance!.Observed);
    }

    [Fact]
    public void JumpPad_LaunchesTheLocalCharacterOnce()
    {
        using MatchHost match = Enter("Tutorial.Practice", out Arena arena);
        JumpPad pad = arena.JumpPads[0];
        // Starts three units outside the pad's radius and settles there, so the launch can only
        // come from the move onto the pad.
        LocalPlayer local = match.SpawnLocal(pad.Position + new Vector3(pad.Radius + 3, 0, 0));
        match.Frames(10);

        local.SetPosition(pad.Position);
        match.Frame();
        match.Frame();

        Engine.Physics.Rigidbody body = local.GameObject.GetRequiredComponent<Engine.Physics.Rigidbody>();
        Vector3 launch = pad.LaunchVelocity(0.02f, 1f);
        // A fifth of the launch speed may already be lost by the time the velocity is read.
        Assert.True(body.Velocity.Y > launch.Y * 0.8f, $"launched at {body.Velocity}, expected about {launch}");
    }

    /// <summary>Joins the instance from an empty scene, as the game does, and waits until it shows (in a real
    /// window of that size when one is given).</summary>
    internal static MatchHost Enter(string instance, out Arena arena, WindowSettings? window = null, RenderQuality quality = RenderQuality.Low)
    {
        // The host must not join by itself here, because the messages below do it step by step.
        var match = new MatchHost(instance, withPlayerSystem: false, withGround: false, join: false, matchScenes: true, window: window);
        match.Host.Rendering.Quality = quality; // before the arena is built: its surfaces depend on it
        string scene = Array.Find(Data.GameData.Instances, r => r.IDText == instance)!.Scene!;
        arena = ArenaLoader.LoadShipped(scene).Arena!;
        match.Deliver(match.Joining());
        // Waits at most 30 frames for the scene to change and goes on silently if it doesn't; the
        // join test catches that by comparing the scene name.
        for (int i = 0; i < 30 && match.Scene.Name != scene; i++)
            match.Frame();
        match.Frame();
        // Sent only once the arena's scene is active. The 1.5 seconds after it give the loading
        // screen time to go away.
        match.Deliver(new InstanceJoined());
        match.RunUntil(match.Now + 1.5);
        return match;
    }
}
