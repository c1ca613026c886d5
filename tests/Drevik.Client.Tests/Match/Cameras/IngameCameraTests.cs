using Drevik.Client.Match;
using Drevik.Client.Match.Cameras;
using Drevik.Client.Services;
using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Gameplay;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match.Cameras;

/// <summary>The match camera at the observed character's eye, kept out of walls and ceilings, and its fall after a death.</summary>
public sealed class IngameCameraTests
{
    private static readonly float s_eye = CharacterBody.EyeHeight;

    public static TheoryData<string, Vector3, Vector3, float> Obstacles => new()
    {
        // what stands round the character at the origin (box centre and size), the camera's height then
        { "open ground", new Vector3(0, 30, 0), new Vector3(1, 1, 1), s_eye },
        { "a ceiling high above", new Vector3(0, 2.5f, 0), new Vector3(6, 1, 6), s_eye },
        { "a ceiling just over the eye", new Vector3(0, s_eye + IngameCamera.Radius + 0.55f, 0), new Vector3(6, 1, 6), s_eye },
        { "a ceiling below the eye", new Vector3(0, 1.8f, 0), new Vector3(6, 1, 6), 1.3f - IngameCamera.Radius },
        { "a ceiling on the head", new Vector3(0, 1.55f, 0), new Vector3(6, 1, 6), 1.05f - IngameCamera.Radius },
        { "a ledge over the eye only", new Vector3(1.4f, 1.9f, 0), new Vector3(3, 1, 6), 1.4f - IngameCamera.Radius },
        { "a wall beside", new Vector3(1.1f, 2, 0), new Vector3(1, 4, 6), s_eye },
        { "a wall ahead", new Vector3(0, 2, -1.1f), new Vector3(6, 4, 1), s_eye },
    };

    /// <summary>The camera sits at the eye unless the arena is in the way between the body and the eye.</summary>
    [Theory]
    [MemberData(nameof(Obstacles))]
    public void TheCamera_StaysOutOfTheArena(string situation, Vector3 centre, Vector3 size, float height)
    {
        using var match = new MatchHost();
        IngameCamera camera = AddCamera(match);
        TestBlocks.Add(match, centre, size);
        LocalPlayer local = match.SpawnLocal(Vector3.Zero);
        match.Frames(3);

        Vector3 feet = local.Transform.Position;
        Vector3 at = camera.Transform.Position;
        Assert.True(MathF.Abs(feet.Y) < 0.05f, $"{situation}: the character stands on the floor, at {feet}");
        Assert.Equal(height, at.Y - feet.Y, 0.03f);
        Assert.Equal(feet.X, at.X, 0.01f);
        Assert.Equal(feet.Z, at.Z, 0.01f);
        Assert.Equal(local.CameraNode.Rotation, camera.Transform.Rotation);
    }

    /// <summary>
    /// The observed character dies: the camera falls free with its fall and stops on the floor, never through it;
    /// when the player is back the camera is at the new eye again.
    /// </summary>
    [Fact]
    public void ADeath_DropsTheCameraOntoTheFloor_TheRespawnBringsItBack()
    {
        using var match = new MatchHost();
        IngameCamera camera = AddCamera(match);
        match.SpawnLocal(new Vector3(0, 5, 0));
        match.Frames(10);
        Assert.False(camera.IsTumbling);

        match.Deliver(new DespawnCharacter { ID = MatchHost.ClientID, Reason = DespawnCharacter.DespawnReason.Death });
        match.Frame();
        Assert.True(camera.IsTumbling);
        Vector3 fallenFrom = camera.Transform.Position;
        match.Frames(150);
        Vector3 resting = camera.Transform.Position;
        Assert.True(resting.Y < fallenFrom.Y - 1f, $"fell from {fallenFrom} to {resting}");
        Assert.True(resting.Y > IngameCamera.Radius - 0.05f, $"rests on the floor, not in it: {resting}");

        LocalPlayer back = match.SpawnLocal(new Vector3(8, 0, 3));
        match.Frames(3);
        Assert.False(camera.IsTumbling);
        Assert.True(Vector3.Distance(back.CameraNode.Position, camera.Transform.Position) < 0.05f,
            $"following again: {camera.Transform.Position}, eye {back.CameraNode.Position}");
    }

    /// <summary>A character leaving the match for another reason than death leaves the camera where it was.</summary>
    [Fact]
    public void ARemoval_IsNoFall()
    {
        using var match = new MatchHost();
        IngameCamera camera = AddCamera(match);
        match.SpawnLocal(new Vector3(0, 5, 0));
        match.Frames(3);

        match.Deliver(new DespawnCharacter { ID = MatchHost.ClientID, Reason = DespawnCharacter.DespawnReason.Remove });
        match.Frames(3);

        Assert.False(camera.IsTumbling);
    }

    [Fact]
    public void TheFieldOfView_FollowsTheSetting_DuringTheMatch()
    {
        using var match = new MatchHost();
        IngameCamera camera = AddCamera(match);
        Assert.Equal(Settings.DefaultFieldOfView, camera.Camera.FieldOfView);
        Settings.Instance = new Settings { FieldOfView = 95 };
        try
        {
            match.Frame();

            Assert.Equal(95, camera.Camera.FieldOfView);
        }
        finally
        {
            Settings.Instance = null;
        }
    }

    private static IngameCamera AddCamera(MatchHost match)
    {
        IngameCamera camera = match.Scene.CreateObject("Camera").AddComponent<IngameCamera>();
        match.Frame();
        return camera;
    }
}
