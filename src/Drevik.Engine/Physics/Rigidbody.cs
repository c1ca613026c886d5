using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Drevik.Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and below it) a simulated body. Position and rotation are written back
/// to the transform after every fixed step; setting the transform yourself teleports the body.
/// </summary>
public sealed class Rigidbody : Component
{
    private float m_mass = 1f;
    private float m_drag;
    private float m_angularDrag = 0.05f;
    private bool m_useGravity = true;
    private bool m_isKinematic;
    private float m_sleepThreshold = 0.05f;
    private RigidbodyConstraints m_constraints;
    private Vector3 m_velocity;
    private Vector3 m_angularVelocity;
    private Vector3? m_moveTarget;
    private Quaternion? m_rotateTarget;

    internal JBody? Body { get; set; }

    /// <summary>Force and acceleration accumulated for the next step, as a velocity change per second.</summary>
    internal Vector3 PendingAcceleration { get; set; }

    internal Vector3 PendingAngularAcceleration { get; set; }

    internal (Vector3 Position, Quaternion Rotation) WrittenPose { get; set; }

    internal List<Collider> Colliders { get; } = [];

    public float Mass
    {
        get => m_mass;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            m_mass = value;
            Body?.SetMassInertia(value);
        }
    }

    /// <summary>Linear drag: velocity shrinks by the factor (1 − drag × dt) every fixed step.</summary>
    public float Drag
    {
        get => m_drag;
        set => m_drag = Math.Max(0f, value);
    }

    public float AngularDrag
    {
        get => m_angularDrag;
        set => m_angularDrag = Math.Max(0f, value);
    }

    public bool UseGravity
    {
        get => m_useGravity;
        set
        {
            m_useGravity = value;
            if (Body != null)
                Body.AffectedByGravity = value;
        }
    }

    /// <summary>Kinematic bodies move only where they are put (<see cref="MovePosition"/>) and push others.</summary>
    public bool IsKinematic
    {
        get => m_isKinematic;
        set
        {
            m_isKinematic = value;
            if (Body != null)
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => m_constraints;
        set
        {
            m_constraints = value;
            if (Body != null)
                Body.AllowedMotion = AllowedMotion(value);
        }
    }

    /// <summary>Speed below which a resting body may fall asleep; 0 keeps it always awake.</summary>
    public float SleepThreshold
    {
        get => m_sleepThreshold;
        set
        {
            m_sleepThreshold = Math.Max(0f, value);
            if (Body != null)
                Body.DeactivationThreshold = (m_sleepThreshold, m_sleepThreshold);
        }
    }

    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity : m_velocity;
        set
        {
            m_velocity = value;
            if (Body != null)
            {
                Body.Velocity = value;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity : m_angularVelocity;
        set
        {
            m_angularVelocity = value;
            if (Body != null)
            {
                Body.AngularVelocity = value;
                Body.SetActivationState(true);
            }
        }
    }

    public Vector3 Position => Body != null ? Body.Position : Transform.Position;

    public Quaternion Rotation => Body != null ? Body.Orientation : Transform.Rotation;

    public bool IsSleeping => Body != null && !Body.IsActive;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || m_isKinematic)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / m_mass;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                Velocity += force / m_mass;
                return;
            case ForceMode.VelocityChange:
                Velocity += force;
                return;
        }
        Body.SetActivationState(true);
    }

    /// <summary>A torque in the given mode; angular changes go through the body's inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || m_isKinematic)
            return;
        Vector3 change = mode is ForceMode.Acceleration or ForceMode.VelocityChange
            ? torque
            : Jitter2.LinearMath.JVector.Transform(torque, Body.Data.InverseInertiaWorld);
        if (mode is ForceMode.Force or ForceMode.Acceleration)
            PendingAngularAcceleration += change;
        else
            AngularVelocity += change;
        Body.SetActivationState(true);
    }

    /// <summary>A force at a world point: pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(point - Position, force), mode);
    }

    /// <summary>
    /// A push away from <paramref name="centre"/> through the body's centre, at full <paramref name="force"/> next to
    /// it and fading linearly to nothing at <paramref name="radius"/>; a radius of 0 pushes at full strength at any
    /// distance. <paramref name="upwardsModifier"/> lowers the centre for the direction, so blasts lift.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 centre, float radius, float upwardsModifier = 0f,
        ForceMode mode = ForceMode.Force)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(radius);
        Vector3 offset = Position - centre;
        float falloff = radius > 0f ? Math.Clamp(1f - offset.Length() / radius, 0f, 1f) : 1f;
        Vector3 away = offset + new Vector3(0f, upwardsModifier, 0f);
        if (falloff <= 0f || away.LengthSquared() < 1e-12f)
            return;
        AddForce(Vector3.Normalize(away) * (force * falloff), mode);
    }

    /// <summary>Moves a kinematic body to the position over the next step, pushing what is in its way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (m_isKinematic)
            m_moveTarget = position;
        else
            Transform.Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (m_isKinematic)
            m_rotateTarget = rotation;
        else
            Transform.Rotation = rotation;
    }

    public void WakeUp() => Body?.SetActivationState(true);

    internal (Vector3? Position, Quaternion? Rotation) TakeMoveTargets()
    {
        (Vector3?, Quaternion?) targets = (m_moveTarget, m_rotateTarget);
        m_moveTarget = null;
        m_rotateTarget = null;
        return targets;
    }

    internal void Configure(JBody body)
    {
        body.Damping = (0f, 0f);
        body.AffectedByGravity = m_useGravity;
        body.MotionType = m_isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AllowedMotion = AllowedMotion(m_constraints);
        body.DeactivationThreshold = (m_sleepThreshold, m_sleepThreshold);
        body.Velocity = m_velocity;
        body.AngularVelocity = m_angularVelocity;
    }

    internal void KeepVelocities()
    {
        if (Body == null)
            return;
        m_velocity = Body.Velocity;
        m_angularVelocity = Body.AngularVelocity;
    }

    protected override void OnEnable() => Physics.AddBody(this);

    protected override void OnDisable() => Physics.RemoveBody(this);

    private static MotionAxes AllowedMotion(RigidbodyConstraints constraints)
    {
        MotionAxes axes = MotionAxes.All;
        if (constraints.HasFlag(RigidbodyConstraints.FreezePositionX)) axes &= ~MotionAxes.LinearX;
        if (constraints.HasFlag(RigidbodyConstraints.FreezePositionY)) axes &= ~MotionAxes.LinearY;
        if (constraints.HasFlag(RigidbodyConstraints.FreezePositionZ)) axes &= ~MotionAxes.LinearZ;
        if (constraints.HasFlag(RigidbodyConstraints.FreezeRotationX)) axes &= ~MotionAxes.AngularX;
        if (constraints.HasFlag(RigidbodyConstraints.FreezeRotationY)) axes &= ~MotionAxes.AngularY;
        if (constraints.HasFlag(RigidbodyConstraints.FreezeRotationZ)) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
