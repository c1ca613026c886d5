using System.Numerics;
using Drevik.Engine;

namespace Drevik.Client.Match.Weapons;

/// <summary>
/// The first-person weapon change: the anchor dips out of view and the new weapon comes back up. The weapon cannot
/// fire while it plays.
/// </summary>
public sealed class WeaponSwapAnimation : Component
{
    public const float Duration = 0.28f;
    private const float Dip = 0.22f;
    private const float Tilt = 28f;

    private Vector3 m_rest;
    private float m_left;

    public bool IsPlaying => m_left > 0f;

    public void Restart() => m_left = Duration;

    protected override void Awake() => m_rest = Transform.LocalPosition;

    protected override void Update()
    {
        if (m_left <= 0f)
            return;
        m_left = MathF.Max(0f, m_left - Time.DeltaTime);
        // Down for the first half, back up for the second.
        float t = 1f - m_left / Duration;
        float depth = MathF.Sin(t * MathF.PI);
        Transform.LocalPosition = m_rest - new Vector3(0f, Dip * depth, 0f);
        Transform.LocalRotation = Euler.ToQuaternion(-Tilt * depth, 0f, 0f);
    }
}
