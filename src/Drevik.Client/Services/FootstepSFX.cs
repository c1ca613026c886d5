using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.Audio;

namespace Drevik.Client.Services;

/// <summary>
/// A character's footsteps: a looping walk whose loudness follows the character's speed on the ground, silent in
/// the air and standing still, full from <see cref="FullVolumeSpeed"/> on.
/// </summary>
public sealed class FootstepSFX : Component
{
    public const float FullVolumeSpeed = 5f;

    public static readonly SFXConfig Steps = new("steps", 0.5f, spatialBlend: 1f, falloff: 30f);

    private readonly Func<bool> m_isGrounded;
    private AudioSource? m_source;
    private Vector3 m_previous;

    /// <param name="isGrounded">Whether the character stands on something now.</param>
    public FootstepSFX(Func<bool> isGrounded) => m_isGrounded = isGrounded;

    /// <summary>How loud the steps are for a frame: by the distance moved in it, on the ground only.</summary>
    public static float VolumeFor(bool grounded, float distance, float deltaTime) =>
        grounded && deltaTime > 0 ? MathF.Min(1, distance / deltaTime / FullVolumeSpeed) : 0;

    protected override void Start()
    {
        m_previous = Transform.Position;
        m_source = GameSounds.Source(Steps, loop: true);
        if (m_source is null)
            return;
        m_source.Volume = 0;
        m_source.Position = m_previous;
        m_source.Play();
    }

    protected override void Update()
    {
        Vector3 position = Transform.Position;
        if (m_source is not null)
        {
            m_source.Volume = Steps.Volume * VolumeFor(m_isGrounded(), Vector3.Distance(position, m_previous), Host.Time.DeltaTime);
            m_source.Position = position;
        }
        m_previous = position;
    }

    protected override void OnDestroy() => m_source?.Stop();
}
