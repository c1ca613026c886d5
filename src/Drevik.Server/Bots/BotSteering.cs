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
