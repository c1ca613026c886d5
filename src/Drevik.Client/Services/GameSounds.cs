using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.Audio;

namespace Drevik.Client.Services;

/// <summary>
/// Plays the game's sound effects: one-shots where something happened (a shot, a hit, an explosion) through the
/// effects group of the mixer, flat ones for the interface through its own group, and sources that game objects keep for sounds that
/// last (the hook's winch). Positional sounds are heard from the camera. Without sound (headless) nothing plays.
/// </summary>
public sealed class GameSounds : SingleInstance<GameSounds>
{
    private readonly AudioMixer m_mixer;
    private readonly AudioMixerGroup m_effects;
    private readonly AudioMixerGroup m_interface;

    public GameSounds(AudioMixer mixer, EffectClips clips)
    {
        m_mixer = mixer;
        m_effects = mixer.FindGroup(GameMixer.EffectsGroup) ?? mixer.Master;
        m_interface = mixer.FindGroup(GameMixer.InterfaceGroup) ?? mixer.Master;
        Clips = clips;
    }

    public EffectClips Clips { get; }

    /// <summary>Sounds the effect once at <paramref name="position"/> (flat effects ignore it).</summary>
    public static void PlayAt(SFXConfig config, Vector3 position, float volumeScale = 1f) =>
        Instance?.PlayOnce(config, position, volumeScale, Instance.m_effects);

    /// <summary>Sounds a flat effect once through the interface group: what the observed player alone hears.</summary>
    public static void Play(SFXConfig config, float volumeScale = 1f) =>
        Instance?.PlayOnce(config, Instance.m_mixer.Listener.Position, volumeScale, Instance.m_interface);

    /// <summary>A source set up for <paramref name="config"/> that an object keeps and moves; none without sound.</summary>
    public static AudioSource? Source(SFXConfig config, bool loop = false)
    {
        if (Instance is not { } sounds)
            return null;
        AudioSource source = sounds.CreateSource(config, sounds.m_effects);
        source.Clip = sounds.Pick(config);
        source.Loop = loop;
        return source;
    }

    /// <summary>Sets a source up to play <paramref name="config"/>: its group, volume, pitch and distances, and a clip picked from it.</summary>
    public void Prepare(AudioSource source, SFXConfig config)
    {
        Configure(source, config, m_effects);
        source.Clip = Pick(config);
    }

    /// <summary>A fresh source on this mixer, for a component that prepares and plays it itself.</summary>
    public AudioSource NewSource() => new(m_mixer) { OutputGroup = m_effects };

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

    private void PlayOnce(SFXConfig config, Vector3 position, float volumeScale, AudioMixerGroup group)
    {
        if (Pick(config) is not { } clip)
            return;
        AudioSource source = CreateSource(config, group);
        source.Position = position;
        source.PlayOneShot(clip, volumeScale);
    }

    private AudioSource CreateSource(SFXConfig config, AudioMixerGroup group)
    {
        var source = new AudioSource(m_mixer);
        Configure(source, config, group);
        return source;
    }

    private static void Configure(AudioSource source, SFXConfig config, AudioMixerGroup group)
    {
        source.OutputGroup = group;
        source.Volume = config.Volume;
        source.SpatialBlend = config.SpatialBlend;
        source.MaxDistance = config.Falloff;
        source.MinDistance = MathF.Min(2f, config.Falloff * 0.5f);
        source.Pitch = config.Pitch + (config.PitchJitter > 0f ? (float)(Random.Shared.NextDouble() * 2 - 1) * config.PitchJitter : 0f);
    }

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
