using Drevik.Protocol.Match;
using Numerics = System.Numerics;

namespace Drevik.Protocol;

/// <summary>Conversions between the message records and the engine's vector and rotation types.</summary>
/// <remarks>
/// An embedded record missing from a message converts as the zero vector, or as no rotation for a
/// <see cref="Quaternion"/>, so a peer that leaves one out cannot hand game code a null.
/// </remarks>
public static class ProtocolExt
{
    public static Vector2 ToProto(this Numerics.Vector2 v) => new(v.X, v.Y);

    public static Vector3 ToProto(this Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    public static Quaternion ToProto(this Numerics.Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Numerics.Vector2 ToEngine(this Vector2? v) => v is null ? default : new(v.X, v.Y);

    public static Numerics.Vector3 ToEngine(this Vector3? v) => v is null ? default : new(v.X, v.Y, v.Z);

    public static Numerics.Quaternion ToEngine(this Quaternion? q) =>
        q is null ? Numerics.Quaternion.Identity : new(q.X, q.Y, q.Z, q.W);

    /// <summary>World position (X, Y, Z) of a movement update.</summary>
    public static Numerics.Vector3 Position(this PhysUpdate update) => new(update.X, update.Y, update.Z);

    /// <summary>View angles of a movement update as (pitch RotX, yaw RotY) in degrees.</summary>
    public static Numerics.Vector2 Orientation(this PhysUpdate update) => new(update.RotX, update.RotY);
}
