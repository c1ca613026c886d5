using System.Numerics;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.Physics;

namespace Drevik.Gameplay;

/// <summary>
/// How the controls move a character's body, for the client's own character and the server's bots alike: the
/// stick's force capped at top speed, drag, friction on the ground while the stick is let go, the jump and its
/// cooldown, a launch pad's push, and a reeling hook's pull with gravity off.
/// </summary>
/// <remarks>
/// The order within a fixed step is the caller's, but every caller keeps to this one: <see cref="Push"/> (or nothing),
/// <see cref="Settle"/>, <see cref="Jump"/>, then the pads; the physics steps after them.
/// </remarks>
public sealed class CharacterMotor(Rigidbody body)
{
    /// <summary>The body's linear drag, per second.</summary>
    public const float Drag = 0.5f;

    /// <summary>Linear drag while the hook reels the body in: swings settle instead of whipping round.</summary>
    public const float ReelingDrag = 3f;

    /// <summary>Horizontal speed kept per fixed step on the ground while the stick is let go.</summary>
    public const float GroundFriction = 0.85f;

    private double m_jumpedAt = double.NegativeInfinity;

    public Rigidbody Body { get; } = body;

    /// <summary>The turn of a character whose view has <paramref name="yaw"/>: degrees about the up axis, 0 looks along −Z.</summary>
    public static Quaternion Facing(float yaw) => Euler.ToQuaternion(0f, yaw, 0f);

    /// <summary>
    /// The stick's force for this step (x right, y forward, length at most 1), turned by <paramref name="facing"/>
    /// (the character's yaw; forward is −Z).
    /// </summary>
    public void Push(Vector2 stick, Quaternion facing, bool grounded, ConfigRow config)
    {
        float strength = grounded ? config.MoveForce : config.MoveForceFlying;
        Vector3 force = Vector3.Transform(new Vector3(stick.X, 0f, -stick.Y), facing) * strength;
        Body.AddForce(CapAtTopSpeed(force, Body.Velocity, config.MaxSpeedHorizontal), ForceMode.Acceleration);
    }

    /// <summary>
    /// At top speed pushing further along the motion adds nothing; steering and braking still work: the part of
    /// <paramref name="force"/> along the horizontal motion is removed once that is faster than <paramref name="topSpeed"/>.
    /// </summary>
    public static Vector3 CapAtTopSpeed(Vector3 force, Vector3 velocity, float topSpeed)
    {
        var horizontal = new Vector3(velocity.X, 0f, velocity.Z);
        float along = Vector3.Dot(force, horizontal);
        if (horizontal.Length() > topSpeed && along > 0f)
            force -= horizontal * (along / horizontal.LengthSquared());
        return force;
    }

    /// <summary>
    /// The body's drag for this step, and on the ground with the stick let go (and no hook reeling) the friction
    /// that slows its horizontal motion.
    /// </summary>
    public void Settle(bool reeling, bool pushing, bool grounded)
    {
        Body.Drag = reeling ? ReelingDrag : Drag;
        if (reeling || pushing || !grounded)
            return;
        Vector3 v = Body.Velocity;
        Body.Velocity = new Vector3(v.X * GroundFriction, v.Y, v.Z * GroundFriction);
    }

    /// <summary>
    /// Jumps when standing and the last jump is longer than the cooldown ago (<paramref name="now"/> in seconds on the
    /// caller's clock): the fall is forgotten and the jump's speed given at once. True when it jumped.
    /// </summary>
    public bool Jump(double now, bool grounded, ConfigRow config)
    {
        if (!grounded || now <= m_jumpedAt + config.JumpCooldown)
            return false;
        Body.Velocity = Body.Velocity with { Y = 0f };
        Body.AddForce(Vector3.UnitY * config.JumpForce, ForceMode.VelocityChange);
        m_jumpedAt = now;
        return true;
    }

    /// <summary>A launch pad's push: no vertical speed, then the pad's force for one step.</summary>
    public void Launch(Vector3 force)
    {
        Body.Velocity = Body.Velocity with { Y = 0f };
        Body.AddForce(force, ForceMode.Force);
    }

    /// <summary>The hook has bitten (gravity off while it reels) or let go (gravity back).</summary>
    public void SetReeling(bool reeling) => Body.UseGravity = !reeling;

    /// <summary>One step of the reel's pull, an acceleration.</summary>
    public void Pull(Vector3 acceleration) => Body.AddForce(acceleration, ForceMode.Acceleration);

    /// <summary>At the end of a reel the body pops up over the edge it was pulled to.</summary>
    public void HopOffAnchor(ConfigRow config) =>
        Body.AddForce(Vector3.UnitY * config.HookReelEndJumpForce, ForceMode.VelocityChange);
}
