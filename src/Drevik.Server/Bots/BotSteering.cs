using System.Numerics;

namespace Drevik.Server.Bots;

/// <summary>Directions of a view yaw as clients count it (0 looks along -Z), and the yaw that looks along a direction.</summary>
public static class BotSteering
{
    public static Vector3 Forward(float yaw)
    {
        float radians = yaw * (MathF.PI / 180f);
        return new Vector3(-MathF.Sin(radians), 0f, -MathF.Cos(radians));
    }

    public static Vector3 Right(float yaw)
    {
        float radians = yaw * (MathF.PI / 180f);
        return new Vector3(MathF.Cos(radians), 0f, -MathF.Sin(radians));
    }

    /// <summary>The yaw in 0 .. 360 that looks along <paramref name="direction"/>'s horizontal part.</summary>
    public static float YawOf(Vector3 direction)
    {
        float yaw = MathF.Atan2(-direction.X, -direction.Z) * (180f / MathF.PI);
        return yaw < 0f ? yaw + 360f : yaw;
    }

    /// <summary>The pitch toward <paramref name="direction"/>, negative looking up.</summary>
    public static float PitchOf(Vector3 direction) =>
        direction.LengthSquared() < 1e-8f ? 0f : -MathF.Asin(Math.Clamp(Vector3.Normalize(direction).Y, -1f, 1f)) * (180f / MathF.PI);

    /// <summary>The view direction of a yaw and a pitch (negative looking up).</summary>
    public static Vector3 ViewDirection(float yaw, float pitch)
    {
        float radians = pitch * (MathF.PI / 180f);
        return Vector3.Normalize(Forward(yaw) * MathF.Cos(radians) + new Vector3(0f, -MathF.Sin(radians), 0f));
    }

    /// <summary>The signed turn in -180 .. 180 degrees from the yaw <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float TurnBetween(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;

    /// <summary>The yaw <paramref name="from"/> turned toward <paramref name="to"/> by at most <paramref name="maxStep"/> degrees.</summary>
    public static float TurnToward(float from, float to, float maxStep)
    {
        float turned = from + Math.Clamp(TurnBetween(from, to), -maxStep, maxStep);
        return turned < 0f ? turned + 360f : turned % 360f;
    }

    /// <summary>The stick that pushes along <paramref name="direction"/> for a view of <paramref name="yaw"/>.</summary>
    public static Vector2 StickToward(Vector3 direction, float yaw)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (flat.LengthSquared() < 1e-8f)
        {
            return Vector2.Zero;
        }

        flat = Vector3.Normalize(flat);
        return new Vector2(Vector3.Dot(flat, Right(yaw)), Vector3.Dot(flat, Forward(yaw)));
    }
}
