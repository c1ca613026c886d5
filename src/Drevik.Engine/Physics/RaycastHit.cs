using System.Numerics;

namespace Drevik.Engine.Physics;

/// <summary>Where a cast hit: the point on the collider, its surface normal (facing the caster), the distance.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
