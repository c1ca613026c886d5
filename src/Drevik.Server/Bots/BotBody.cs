using System.Numerics;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Gameplay;
using Drevik.Net;

namespace Drevik.Server.Bots;

/// <summary>
/// A bot's character on the physics: the body and the motor of the local player's character on a client, so a
/// bot moves exactly as a player can.
/// </summary>
public sealed class BotBody
{
    private readonly BotWorld m_world;
    private readonly SphereCollider m_collider;
    private readonly CharacterMotor m_motor;
    private readonly JumpPadContacts m_pads;
    private Vector3? m_pull;

    internal BotBody(BotWorld world, GameObject gameObject)
    {
        m_world = world;
        Object = gameObject;
        (Rigidbody body, m_collider) = CharacterBody.Add(gameObject, kinematic: false);
        m_motor = new CharacterMotor(body);
        m_pads = new JumpPadContacts(world.Arena.JumpPads);
    }

    internal GameObject Object { get; }

    /// <summary>The feet: what the client reports as a character's position.</summary>
    public Vector3 Position => Object.Transform.Position;

    public Vector3 Velocity => m_motor.Body.Velocity;

    public bool IsGrounded => CharacterBody.IsGrounded(m_world.Physics, m_collider, LayerMask.Of(BotWorld.GroundLayer));

    /// <summary>Puts the body at <paramref name="feet"/>, at rest.</summary>
    public void Teleport(Vector3 feet)
    {
        Object.Transform.Position = feet;
        m_motor.Body.Velocity = Vector3.Zero;
        Reel(null);
    }

    /// <summary>
    /// Applies one step of controls before the physics steps, in the motor's order: the stick's force, drag and
    /// friction, the jump, the arena's launch pads. While the hook reels, its pull alone moves the body.
    /// <paramref name="grounded"/> is this step's <see cref="IsGrounded"/>.
    /// </summary>
    public void Apply(BotInput input, bool grounded, NanoTime now, ConfigRow config)
    {
        if (m_pull is { } pull)
        {
            m_motor.Settle(reeling: true, pushing: false, grounded);
            m_motor.Pull(pull);
            return;
        }

        if (input.Stick is { } stick)
            m_motor.Push(stick, CharacterMotor.Facing(input.Yaw), grounded, config);
        m_motor.Settle(reeling: false, pushing: input.Stick is not null, grounded);
        if (input.Jump)
            m_motor.Jump(now.AsSeconds, grounded, config);
        m_pads.Step(m_motor, Position);
    }

    /// <summary>The hook's pull this step, or none: while there is one, gravity is off and the controls do nothing.</summary>
    public void Reel(Vector3? acceleration)
    {
        m_pull = acceleration;
        m_motor.SetReeling(acceleration is not null);
    }

    /// <summary>At the end of a reel the body pops up over the edge it was pulled to, as a player's does.</summary>
    public void HopOffAnchor(ConfigRow config) => m_motor.HopOffAnchor(config);
}
