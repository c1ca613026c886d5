/*
 * Steps a shot hook through flight and reel at the fixed rate. Fly carries the head to
 * TargetPosition, then ReelHook switches the state, so pulling starts on the next fixed step. Reel
 * accelerates the body until DisengageHook clears IsReeling.
 */
using Drevik.Engine.Physics;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Match.Hook;

public sealed partial class GrapplingHook
{
    private const float Tiny = 0.00001f;

    /// <summary>Every fixed step: the head flies on, or the reel pulls the character.</summary>
    protected override void FixedUpdate()
    {
        if (m_isFlying)
            Fly();
        else if (IsReeling)
            Reel();
    }

    /// <summary>The head arrives in the step whose travel would take it past the anchor.</summary>
    private void Fly()
    {
        if (m_hookVisual == null)
            return;
        float step = Config.HookFlySpeed * Time.FixedDeltaTime;
        Vector3 head = m_hookVisual.HookPos.Position;
        Vector3 delta = TargetPosition - head;
        float remaining = delta.Length();
        // With 0.5 left, a step of 0.5 only lands on the anchor; the bite comes one step later.
        if (step > remaining)
        {
            // Snaps before PlayHit, which puts its sparks and sound at the head's position.
            m_hookVisual.HookPos.Position = TargetPosition;
            ReelHook();
            if (m_isLocal)
                m_player.Services.Session.Send(new AttachHook(), Channel.Type.Reliable);
            m_hookVisual.PlayHit();
            return;
        }
        if (remaining > Tiny)
            m_hookVisual.HookPos.Position = head + delta / remaining * step;
    }

    private void Reel()
    {
        float speed = HookMotion.ReelSpeed(Config, carriesFlag: m_player.Flag != null);
        Vector3 pull = HookMotion.Acceleration(Transform.Position, TargetPosition, m_hookTargetOffset, speed);
        // Acceleration mode keeps the body's mass out of the pull.
        m_rigidBody.AddForce(pull, ForceMode.Acceleration);
    }
}
