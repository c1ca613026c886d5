using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.Physics;

namespace Drevik.Gameplay;

/// <summary>
/// A character's physical body, for players and bots alike: a sphere at the feet that never tips over, the eye above
/// it, and the test for standing on ground.
/// </summary>
public static class CharacterBody
{
    public const float Radius = 0.5f;

    /// <summary>Height of the eye (the camera, and where shots leave from) above the feet.</summary>
    public const float EyeHeight = 1.6f;

    /// <summary>Centre of the head above the feet, and its radius: where a head shot lands.</summary>
    public const float HeadHeight = 1.62f;

    public const float HeadRadius = 0.24f;

    /// <summary>Steepest ground that still counts as standing: 45 degrees.</summary>
    public const float MinGroundNormalY = 0.70710677f;

    /// <summary>How far below the sphere the ground may be for it to stand.</summary>
    private const float GroundProbe = 0.2f;

    /// <summary>The ground test starts this far up inside the sphere, so ground it already touches is found.</summary>
    private const float ProbeLift = 0.1f;

    /// <summary>The eye of a character standing at <paramref name="feet"/>.</summary>
    public static Vector3 Eye(Vector3 feet) => feet + new Vector3(0f, EyeHeight, 0f);

    /// <summary>
    /// Makes <paramref name="root"/> (placed at the feet) a character body: a rigid body that does not turn and never
    /// sleeps, with the sphere above the feet. A kinematic body is placed by its owner and only pushes others.
    /// </summary>
    public static (Rigidbody Body, SphereCollider Collider) Add(GameObject root, bool kinematic)
    {
        Rigidbody body = root.AddComponent(new Rigidbody
        {
            IsKinematic = kinematic,
            Constraints = RigidbodyConstraints.FreezeRotation,
            Drag = CharacterMotor.Drag,
            SleepThreshold = 0f,
        });
        SphereCollider collider = root.AddComponent(new SphereCollider
        {
            Radius = Radius,
            Center = new Vector3(0f, Radius, 0f),
        });
        return (body, collider);
    }

    /// <summary>The sphere stands on something of <paramref name="ground"/> no steeper than 45 degrees.</summary>
    public static bool IsGrounded(PhysicsWorld physics, SphereCollider collider, LayerMask ground)
    {
        Vector3 origin = collider.WorldCenter + Vector3.UnitY * ProbeLift;
        return physics.SphereCast(origin, collider.WorldRadius, -Vector3.UnitY, out RaycastHit hit, GroundProbe, ground)
            && Vector3.Dot(hit.Normal, Vector3.UnitY) > MinGroundNormalY;
    }
}
