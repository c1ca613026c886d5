using System.Numerics;
using Drevik.Data.Arenas;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Net;

namespace Drevik.Server.Bots;

/// <summary>
/// A bot's character on the physics: the same sphere, drag, forces, top speed, ground friction, jump and
/// cooldown as the local player's character on a client, so a bot moves exactly as a player can.
/// </summary>
public sealed class BotBody
{
    public const float Radius = 0.5f;
    public const float Drag = 0.5f;

    /// <summary>Linear drag while the hook reels the body in, as for a player.</summary>
    public const float ReelingDrag = 3f;

    /// <summary>Horizontal speed kept per fixed step on the ground while the stick is released.</summary>
    public const float GroundFriction = 0.85f;

    /// <summary>How far below the sphere the ground may be for it to stand.</summary>
    private const float GroundProbe = 0.2f;

    private readonly BotWorld m_world;
    private readonly Rigidbody m_body;
    private readonly SphereCollider m_collider;
    private NanoTime m_jumpTime = NanoTime.FromTicks(long.MinValue / 2);
    private bool m_inPad;
    private Vector3? m_pull;

    internal BotBody(BotWorld world, GameObject gameObject)
    {
        m_world = world;
        Object = gameObject;
        m_collider = gameObject.AddComponent(new SphereCollider { Radius = Radius, Center = new Vector3(0f, Radius, 0f) });
        m_body = gameObject.AddComponent<Rigidbody>();
        m_body.Constraints = RigidbodyConstraints.FreezeRotation;
        m_body.Drag = Drag;
        m_body.SleepThreshold = 0f;
    }

    internal GameObject Object { get; }

    /// <summary>The feet: what the client reports as a character's position.</summary>
    public Vector3 Position => Object.Transform.Position;

    public Vector3 Velocity => m_body.Velocity;

    public bool IsGrounded
    {
        get
        {
            Vector3 origin = m_collider.WorldCenter + Vector3.UnitY * 0.1f;
            return m_world.Physics.SphereCast(origin, Radius, -Vector3.UnitY, out RaycastHit hit, GroundProbe,
                    Engine.Physics.LayerMask.Of(BotWorld.GroundLayer))
                && Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.70710677f;
        }
    }

    /// <summary>Puts the body at <paramref name="feet"/>, at rest.</summary>
    public void Teleport(Vector3 feet)
    {
        Object.Transform.Position = feet;
        m_body.Velocity = Vector3.Zero;
        Reel(null);
    }

    /// <summary>
    /// Applies one step of controls before the physics steps: friction when the stick is released on the
    /// ground, the stick's force capped at top speed, the jump, and the arena's jump pads.
    /// <paramref name="grounded"/> is this step's <see cref="IsGrounded"/>.
    /// </summary>
    public void Apply(BotInput input, bool grounded, NanoTime now, ConfigRow config)
    {
        if (m_pull is { } pull)
        {
            // Reeling: the hook alone moves the body, without gravity, against the heavier drag.
            m_body.Drag = ReelingDrag;
            m_body.AddForce(pull, ForceMode.Acceleration);
            return;
        }

        m_body.Drag = Drag;
        if (input.Stick is not { } stick)
        {
            if (grounded)
            {
                Vector3 v = m_body.Velocity;
                m_body.Velocity = new Vector3(v.X * GroundFriction, v.Y, v.Z * GroundFriction);
            }
        }
        else
        {
            m_body.AddForce(MoveForce(stick, input.Yaw, grounded, config), ForceMode.Acceleration);
        }

        if (input.Jump && grounded && now > m_jumpTime + NanoTime.Seconds(config.JumpCooldown))
        {
            m_body.Velocity = m_body.Velocity with { Y = 0f };
            m_body.AddForce(Vector3.UnitY * config.JumpForce, ForceMode.VelocityChange);
            m_jumpTime = now;
        }

        ApplyJumpPads();
    }

    /// <summary>The hook's pull this step, or none: while there is one, gravity is off and the controls do nothing.</summary>
    public void Reel(Vector3? acceleration)
    {
        m_pull = acceleration;
        m_body.UseGravity = acceleration is null;
    }

    /// <summary>A velocity change, as the end of a reel gives to hop over the edge.</summary>
    public void Push(Vector3 velocityChange) => m_body.AddForce(velocityChange, ForceMode.VelocityChange);

    /// <summary>The stick's force: along the view's yaw, removed along the motion beyond top speed.</summary>
    public Vector3 MoveForce(Vector2 stick, float yaw, bool grounded, ConfigRow config)
    {
        float strength = grounded ? config.MoveForce : config.MoveForceFlying;
        Vector3 force = BotSteering.Right(yaw) * (stick.X * strength) + BotSteering.Forward(yaw) * (stick.Y * strength);
        Vector3 v = m_body.Velocity;
        var horizontal = new Vector3(v.X, 0f, v.Z);
        float along = Vector3.Dot(force, horizontal);
        if (horizontal.Length() > config.MaxSpeedHorizontal && along > 0f)
        {
            force -= horizontal * (along / horizontal.LengthSquared());
        }

        return force;
    }

    /// <summary>Entering a pad zeroes the fall and adds its force for one step, as it does for players.</summary>
    private void ApplyJumpPads()
    {
        JumpPad? pad = m_world.Arena.JumpPads.FirstOrDefault(p => p.Contains(Position));
        if (pad is not null && !m_inPad)
        {
            m_body.Velocity = m_body.Velocity with { Y = 0f };
            m_body.AddForce(pad.Force, ForceMode.Force);
        }

        m_inPad = pad is not null;
    }
}
