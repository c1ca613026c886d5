using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.Audio;

namespace Drevik.Client.Services;

/// <summary>
/// Plays the game's sound effects through the effects group of the mixer: one-shots where something happened
/// (a shot, a hit, an explosion), flat ones for the interface, and sources that game objects keep for sounds that
/// last (the hook's winch). Positional sounds are heard from the camera. Without sound (headless) nothing plays.
/// </summary>
public sealed class GameSounds : SingleInstance<GameSounds>
{
    private readonly AudioMixer m_mixer;
    private readonly AudioMixerGroup m_effects;

    public GameSounds(AudioMixer mixer, EffectClips clips)
    {
        m_mixer = mixer;
        m_effects = mixer.FindGroup(GameMixer.EffectsGroup) ?? mixer.Master;
        Clips = clips;
    }

    public EffectClips Clips { get; }

    /// <summary>Sounds the effect once at <paramref name="position"/> (flat effects ignore it).</summary>
    public static void PlayAt(SFXConfig config, Vector3 position, float volumeScale = 1f)
    {
        if (Instance is not { } sounds || sounds.Pick(config) is not { } clip)
            return;
        AudioSource source = sounds.CreateSource(config);
        source.Position = position;
        source.PlayOneShot(clip, volumeScale);
    }

    /// <summary>Sounds a flat effect once: the interface, or what the observed player alone hears.</summary>
    public static void Play(SFXConfig config, float volumeScale = 1f) => PlayAt(config, Instance?.m_mixer.Listener.Position ?? default, volumeScale);

    /// <summary>A source set up for <paramref name="config"/> that an object keeps and moves; none without sound.</summary>
    public static AudioSource? Source(SFXConfig config, bool loop = false)
    {
        if (Instance is not { } sounds)
            return null;
        AudioSource source = sounds.CreateSource(config);
        source.Clip = sounds.Pick(config);
        source.Loop = loop;
        return source;
    }

    /// <summary>The listener follows the camera that draws.</summary>
    protected override void LateUpdate()
    {
        if (Host.Rendering.MainCamera is not { } camera)
            return;
        AudioListener listener = m_mixer.Listener;
        Transform eye = camera.Transform;
        listener.Position = eye.Position;
        listener.Forward = eye.Forward;
        listener.Up = eye.Up;
    }

    private AudioSource CreateSource(SFXConfig config) => new(m_mixer)
    {
        OutputGroup = m_effects,
        Volume = config.Volume,
        SpatialBlend = config.SpatialBlend,
        MaxDistance = config.Falloff,
        MinDistance = MathF.Min(2f, config.Falloff * 0.5f),
        Pitch = config.Pitch + (config.PitchJitter > 0f ? (float)(Random.Shared.NextDouble() * 2 - 1) * config.PitchJitter : 0f),
    };

    private AudioClip? Pick(SFXConfig config)
    {
        if (config.Clips.Count == 0)
            throw new ArgumentException("Supplied list is empty!", nameof(config));
        string name = config.Clips[config.Clips.Count == 1 ? 0 : Random.Shared.Next(config.Clips.Count)];
        AudioClip? clip = Clips.Get(name);
        if (clip == null)
            Log.Warning($"No sound named {name}");
        return clip;
    }
}
