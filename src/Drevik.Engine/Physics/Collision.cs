using System.Numerics;

namespace Drevik.Engine.Physics;

/// <summary>A contact between two colliders, as seen from one of them. A value, so contacts cost no allocation.</summary>
public readonly struct Collision
{
    internal Collision(Collider collider, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>This side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The collider touched.</summary>
    public Collider Other { get; }

    public GameObject GameObject => Other.GameObject;

    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal at the contact, pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>This side's velocity minus the other's when the contact began.</summary>
    public Vector3 RelativeVelocity { get; }

    internal Collision Mirrored() => new(Other, Collider, Point, -Normal, -RelativeVelocity);
}
