using Drevik.Engine.Audio;

namespace Drevik.Client.Services;

/// <summary>The game's mixer groups and the parameters the settings switch, by name.</summary>
public static class GameMixer
{
    public const string MusicGroup = "Music";
    public const string EffectsGroup = "Effects";

    public const string MusicVolume = "MusicVolume";
    public const string EffectsVolume = "EffectsVolume";
    public const string MasterVolume = "MasterVolume";

    /// <summary>Adds the music and effects groups under the master and exposes the three volumes.</summary>
    public static void Configure(AudioMixer mixer)
    {
        AudioMixerGroup music = mixer.FindGroup(MusicGroup) ?? mixer.CreateGroup(MusicGroup);
        AudioMixerGroup effects = mixer.FindGroup(EffectsGroup) ?? mixer.CreateGroup(EffectsGroup);
        mixer.ExposeVolume(MusicVolume, music);
        mixer.ExposeVolume(EffectsVolume, effects);
        mixer.ExposeVolume(MasterVolume, mixer.Master);
    }
}
