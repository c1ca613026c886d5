using System.Numerics;
using Drevik.Engine.Physics;

namespace Drevik.Client.Match.Weapons;

/// <summary>The nearest point of a character's volumes (spheres and upright capsules) to a point: how close a blast came.</summary>
public static class ColliderPoints
{
    public static Vector3 Closest(Collider collider, Vector3 point)
    {
        Vector3 centre = collider.WorldCenter;
        (float radius, float half) = collider switch
        {
            SphereCollider sphere => (sphere.WorldRadius, 0f),
            CapsuleCollider capsule => (capsule.Radius, MathF.Max(0f, capsule.Height * 0.5f - capsule.Radius)),
            _ => (0f, 0f),
        };
        // The nearest point of the capsule's axis, then out by the radius.
        Vector3 axis = new(centre.X, Math.Clamp(point.Y, centre.Y - half, centre.Y + half), centre.Z);
        Vector3 offset = point - axis;
        float distance = offset.Length();
        return distance <= radius ? point : axis + offset / distance * radius;
    }
}
