using System.Numerics;
using Drevik.Engine;

namespace Drevik.Client.Match;

/// <summary>
/// Moves a character model's limbs by code: a running stride on the ground above walking pace, a tuck in the
/// air, breathing when idle, each blended in over 0.3 seconds.
/// </summary>
public sealed class CharacterAnimations : Component
{
    /// <summary>Ground speed above which the stride plays.</summary>
    public const float RunSpeed = 5f;
    public const float CrossFade = 0.3f;

    private const float StrideLength = 1.7f;
    private const float LegSwing = 38f;
    private const float ArmSwing = 7f;
    private const float AirTuck = 28f;

    private Player? m_owner;
    private Vector3 m_previousPosition;
    private float m_speed;
    private float m_phase;
    private float m_breath;

    public enum Clip
    {
        Idle,
        Run,
    }

    /// <summary>The clip wanted now; the pose blends toward it.</summary>
    public Clip Current { get; private set; }

    /// <summary>How far the stride is blended in, 0 idle to 1 running.</summary>
    public float RunWeight { get; private set; }

    public float AirWeight { get; private set; }

    internal Transform LegLeft { get; set; } = null!;
    internal Transform LegRight { get; set; } = null!;
    internal Transform ArmLeft { get; set; } = null!;
    internal Transform ArmRight { get; set; } = null!;
    internal Transform Body { get; set; } = null!;
    internal Quaternion ArmLeftPose { get; set; } = Quaternion.Identity;
    internal Quaternion ArmRightPose { get; set; } = Quaternion.Identity;

    public void Bind(Player owner)
    {
        m_owner = owner;
        m_previousPosition = owner.Transform.Position;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (m_owner == null || dt <= 0f)
            return;
        Vector3 position = m_owner.Transform.Position;
        Vector3 moved = position - m_previousPosition;
        m_previousPosition = position;
        // Physics moves the local character in fixed steps, so a single frame may show no movement: smooth it.
        float speed = new Vector2(moved.X, moved.Z).Length() / dt;
        m_speed += (speed - m_speed) * Math.Min(1f, dt / 0.08f);

        bool grounded = m_owner.IsGrounded;
        Current = grounded && m_speed > RunSpeed ? Clip.Run : Clip.Idle;
        RunWeight = Toward(RunWeight, Current == Clip.Run ? 1f : 0f, dt / CrossFade);
        AirWeight = Toward(AirWeight, grounded ? 0f : 1f, dt / 0.15f);
        m_phase = (m_phase + MathF.Tau * m_speed / StrideLength * dt) % MathF.Tau;
        m_breath = (m_breath + dt * 1.6f) % MathF.Tau;

        float stride = MathF.Sin(m_phase) * LegSwing * RunWeight * (1f - AirWeight);
        float tuck = AirTuck * AirWeight;
        LegLeft.LocalRotation = Euler.ToQuaternion(stride + tuck, 0f, 0f);
        LegRight.LocalRotation = Euler.ToQuaternion(-stride + tuck * 0.6f, 0f, 0f);
        float arm = MathF.Sin(m_phase) * ArmSwing * RunWeight;
        ArmLeft.LocalRotation = Euler.ToQuaternion(-arm, 0f, 0f) * ArmLeftPose;
        ArmRight.LocalRotation = Euler.ToQuaternion(arm, 0f, 0f) * ArmRightPose;
        float bob = MathF.Abs(MathF.Sin(m_phase)) * 0.05f * RunWeight + MathF.Sin(m_breath) * 0.008f * (1f - RunWeight);
        Body.LocalPosition = new Vector3(0f, bob, 0f);
    }

    private static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);
}
