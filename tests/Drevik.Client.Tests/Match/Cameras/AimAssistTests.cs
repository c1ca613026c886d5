using Drevik.Client.Match;
using Drevik.Client.Match.Cameras;
using Drevik.Client.Services;
using Drevik.Client.Tests.Match.Weapons;
using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Gameplay;
using Quaternion = System.Numerics.Quaternion;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match.Cameras;

/// <summary>The pull of the view toward an enemy near the crosshair while the player turns.</summary>
public sealed class AimAssistTests : IDisposable
{
    private const int Blue = Teams.Blue;
    private const int Red = Teams.Red;

    public void Dispose() => Settings.Instance = null;

    public static TheoryData<float[], float, int, float> Choices => new()
    {
        // candidate directions as (yaw from the crosshair in degrees)..., cone half-angle, chosen (-1 none), weight
        { [0f], 8f, 0, 1f },                 // on the crosshair: full strength
        { [8f], 8f, -1, 0f },                // on the cone's edge: nothing
        { [4f], 8f, 0, 0.75f },              // half way out: (cos 4 − cos 8) / (1 − cos 8)
        { [6f, 2f, -5f], 8f, 1, 0.9375f },   // the one nearest the crosshair wins
        { [0f], 0f, -1, 0f },                // no cone: never
        { [20f, -30f], 8f, -1, 0f },         // all outside
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Choose_TheEnemyNearestTheCrosshair_PullingHarderTheNearer(float[] yaws, float cone, int chosen, float weight)
    {
        Vector3[] candidates = [.. yaws.Select(Direction)];

        (Vector3? direction, float w) = AimAssist.Choose(-Vector3.UnitZ, candidates, cone);

        Assert.Equal(chosen < 0 ? null : candidates[chosen], direction);
        float expected = chosen < 0 ? 0f : (MathF.Cos(yaws[chosen] * MathF.PI / 180f) - MathF.Cos(cone * MathF.PI / 180f)) / (1f - MathF.Cos(cone * MathF.PI / 180f));
        Assert.Equal(expected, w, 1e-3f);
        Assert.Equal(weight, w, 0.02f);
    }

    [Theory]
    [InlineData(10f, 3f, 3f)]     // far off: turns at most the step
    [InlineData(2f, 3f, 2f)]      // closer than a step: lands on it
    [InlineData(0f, 3f, 0f)]
    public void TurnToward_TurnsNoMoreThanTheStep(float away, float step, float turned)
    {
        Vector3 result = AimAssist.TurnToward(-Vector3.UnitZ, Direction(away), step);

        (float pitch, float yaw) = AimAssist.ViewAngles(result, 0f);
        Assert.Equal(0f, pitch, 1e-3f);
        Assert.Equal(turned, yaw > 180f ? yaw - 360f : yaw, 1e-2f);
    }

    public static TheoryData<float, float, float, float, float> Angles => new()
    {
        // a view direction as pitch and yaw (pitch past 90 means over the top), the view's yaw before, the angles read
        { 30f, 40f, 35f, 30f, 40f },
        { -60f, 300f, 290f, -60f, 300f },
        { 89.95f, 10f, 10f, CameraTurning.MaxPitch, 10f },
        { 95f, 10f, 10f, CameraTurning.MaxPitch, 10f },         // over the top: held at the limit, still facing the same way
        { -100f, 250f, 250f, -CameraTurning.MaxPitch, 250f },   // under the bottom likewise
        { 90f, 0f, 123f, CameraTurning.MaxPitch, 123f },        // straight up: the yaw it had
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void ViewAngles_NeverPassThePitchLimit(float pitch, float yaw, float yawBefore, float expectedPitch, float expectedYaw)
    {
        Vector3 forward = Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0f));

        (float readPitch, float readYaw) = AimAssist.ViewAngles(forward, yawBefore);

        Assert.Equal(expectedPitch, readPitch, 1e-2f);
        Assert.Equal(expectedYaw, readYaw, 0.05f);
    }

    /// <summary>
    /// An enemy high up inside the scattergun's cone, <paramref name="elevation"/> degrees over the horizon ahead
    /// (past 90 behind): the assist pulls the view up toward it but stops at the pitch limit, neither swinging over
    /// the top to face back nor, for one just short of straight up ahead, passing the limit on its way there.
    /// </summary>
    [Theory]
    [InlineData(92f)]
    [InlineData(89.98f)]
    public void TheAssist_StopsAtThePitchLimit_WhenTheEnemyIsHighUp(float elevation)
    {
        using var match = new MatchHost();
        match.Team(MatchHost.ClientID, Blue);
        LocalPlayer local = (LocalPlayer)match.SpawnArmed(MatchHost.ClientID, 1, Vector3.Zero, ("scatter", 10));
        local.SetRotation(new Vector3(86f, 0f, 0f));
        match.Team(30, Red);
        Vector3 eye = local.CameraNode.Position;
        float up = elevation * MathF.PI / 180f;
        match.Spawn(30, 5, eye + new Vector3(0, 30f * MathF.Sin(up), -30f * MathF.Cos(up)) - new Vector3(0, 1.6f, 0));

        for (int i = 0; i < 300; i++)
        {
            CameraTurning.Rotate(new Vector2(0f, 0.0001f));
            match.Frame();
            Vector3 view = Euler.FromQuaternion(local.CameraNode.Rotation);
            float pitch = view.X > 180f ? view.X - 360f : view.X;
            Assert.True(pitch <= CameraTurning.MaxPitch + 0.01f, $"step {i}: pitch {pitch}");
            float yaw = view.Y > 180f ? view.Y - 360f : view.Y;
            Assert.True(MathF.Abs(yaw) < 5f, $"step {i}: the view swung round to yaw {yaw}");
        }
        float finalPitch = Euler.FromQuaternion(local.CameraNode.Rotation).X;
        Assert.True(finalPitch > 89f, $"pulled up to the limit, at {finalPitch}");
    }

    public static TheoryData<string, bool> Pulls => new()
    {
        { "an enemy near the crosshair", true },
        { "a team mate near the crosshair", false },
        { "an enemy behind a wall", false },
        { "holding still", false },
        { "no weapon in hand", false },
        { "the assist switched off", false },
    };

    [Theory]
    [MemberData(nameof(Pulls))]
    public void WhoPulls_TheView(string situation, bool pulled)
    {
        using var match = new MatchHost();
        Settings.Instance = new Settings { AimAssist = situation != "the assist switched off" };
        match.Team(MatchHost.ClientID, Blue);
        LocalPlayer local = situation == "no weapon in hand"
            ? match.SpawnLocal(Vector3.Zero)
            : (LocalPlayer)match.SpawnArmed(MatchHost.ClientID, 1, Vector3.Zero, ("carbine", 60));
        match.Team(30, situation.Contains("team mate") ? Blue : Red);
        // 20 ahead and 1.5 degrees to the left.
        match.Spawn(30, 5, Direction(1.5f) * 20f);
        if (situation.Contains("wall"))
        {
            GameObject wall = match.Scene.CreateObject("wall");
            wall.Layer = MatchLayers.Ground;
            wall.Transform.Position = new Vector3(0, 1.5f, -10f);
            wall.AddComponent(new BoxCollider { Size = new Vector3(6, 3, 0.5f) });
            match.Frame();
        }

        float before = Euler.FromQuaternion(local.CameraNode.Rotation).Y;
        for (int i = 0; i < 10; i++)
        {
            CameraTurning.Rotate(situation == "holding still" ? Vector2.Zero : new Vector2(0f, -0.001f));
            match.Frame();
        }

        float after = Euler.FromQuaternion(local.CameraNode.Rotation).Y;
        float turned = ((after - before + 540f) % 360f) - 180f;
        Assert.Equal(pulled, turned > 0.1f);
    }

    /// <summary>The direction <paramref name="yaw"/> degrees to the left of looking along −Z, level.</summary>
    private static Vector3 Direction(float yaw)
    {
        float r = yaw * MathF.PI / 180f;
        return new Vector3(-MathF.Sin(r), 0, -MathF.Cos(r));
    }
}
