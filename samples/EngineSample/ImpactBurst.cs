/*
 * Listens to its body's collisions and, on the first hit at a relative speed of 4 or more, leaves
 * a particle puff at the contact point.
 */
using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Engine.Rendering;

namespace EngineSample;

/// <summary>Throws a puff of sparks in the body's colour where it first lands hard.</summary>
internal sealed class ImpactBurst(Color color) : Component
{
    private bool m_landed;

    protected override void OnCollisionEnter(Collision collision)
    {
        // A soft touch returns before the flag is set, so a later hard hit still bursts.
        if (m_landed || collision.RelativeVelocity.Length() < 4f)
            return;
        m_landed = true;
        // A separate object keeps the puff at the contact point while the body moves on;
        // DestroyWhenFinished then removes it.
        GameObject puff = Scene.CreateObject("Impact");
        puff.Transform.Position = collision.Point;
        puff.Transform.LookAt(collision.Point + collision.Normal);
        puff.AddComponent(new ParticleSystem
        {
            Burst = 24,
            Duration = 0.05f,
            Speed = (2f, 6f),
            Lifetime = (0.3f, 0.6f),
            ConeAngle = 120f,
            GravityScale = 0.6f,
            StartColor = color,
            EndColor = color.WithAlpha(0f),
            Seed = (uint)GameObject.GetHashCode(),
            DestroyWhenFinished = true,
        });
    }
}
