using Drevik.Engine;
using Drevik.Engine.Audio;

namespace Drevik.Client.Services;

/// <summary>
/// A sound player on an object, heard from where the object is: it can play as soon as it is created and remove its
/// object once the sound has ended (a one-off effect that needs nothing else). Without sound it plays nothing, and
/// an object it should remove goes at once.
/// </summary>
public sealed class SFX : Component
{
    private readonly bool m_playOnAwake;
    private readonly bool m_destroyAfter;
    private SFXConfig? m_config;
    private AudioSource? m_source;

    public SFX(SFXConfig? config, bool playOnAwake = false, bool destroyAfter = false)
    {
        m_config = config;
        m_playOnAwake = playOnAwake;
        m_destroyAfter = destroyAfter;
    }

    public bool IsPlaying => m_source?.IsPlaying == true;

    /// <summary>Plays a clip picked from the setting, while the player is active and enabled.</summary>
    public void Play()
    {
        if (m_config is not null)
            Play(m_config);
    }

    /// <summary>Takes another setting and plays a clip picked from it, while the player is active and enabled.</summary>
    public void Play(SFXConfig config)
    {
        m_config = config;
        if (!IsActiveAndEnabled || GameSounds.Instance is not { } sounds)
            return;
        m_source ??= sounds.NewSource();
        sounds.Prepare(m_source, config);
        m_source.Position = Transform.Position;
        m_source.Play();
    }

    public void Stop() => m_source?.Stop();

    protected override void Awake()
    {
        if (m_config is not null && GameSounds.Instance is { } sounds)
        {
            m_source = sounds.NewSource();
            sounds.Prepare(m_source, m_config);
        }
    }

    protected override void Start()
    {
        if (m_playOnAwake)
            Play();
    }

    protected override void Update()
    {
        if (m_destroyAfter && !IsPlaying)
            GameObject.Destroy();
    }

    protected override void LateUpdate()
    {
        if (m_source is not null)
            m_source.Position = Transform.Position;
    }

    protected override void OnDestroy() => m_source?.Stop();
}
