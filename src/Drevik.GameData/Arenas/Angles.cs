using System.Numerics;

namespace Drevik.Data.Arenas;

/// <summary>Degree-based angle helpers shared by the arena model.</summary>
public static class Angles
{
    public static float ToRadians(float degrees) => degrees * (MathF.PI / 180f);

    /// <summary>Euler degrees (X pitch, Y yaw, Z roll) to a rotation: roll, then pitch, then yaw.</summary>
    public static Quaternion ToQuaternion(Vector3 eulerDegrees) =>
        eulerDegrees == Vector3.Zero
            ? Quaternion.Identity
            : Quaternion.CreateFromYawPitchRoll(
                ToRadians(eulerDegrees.Y), ToRadians(eulerDegrees.X), ToRadians(eulerDegrees.Z));

    /// <summary>The horizontal direction a yaw faces: 0 looks along +Z, 90 along +X.</summary>
    public static Vector3 YawForward(float yawDegrees)
    {
        var radians = ToRadians(yawDegrees);
        return new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians));
    }
}
