using Drevik.Engine.Audio;

namespace Drevik.Client.Services;

/// <summary>The game's mixer groups and the parameters the settings switch, by name.</summary>
public static class GameMixer
{
    public const string MusicGroup = "Music";
    public const string EffectsGroup = "Effects";
    public const string InterfaceGroup = "Interface";
    public const string MusicLowpassGroup = "MusicLowpass";

    public const string MusicVolume = "MusicVolume";
    public const string EffectsVolume = "EffectsVolume";
    public const string InterfaceVolume = "InterfaceVolume";
    public const string MasterVolume = "MasterVolume";
    public const string Lowpass = "Lowpass";
    public const string LowpassVolume = "LowpassVolume";

    /// <summary>
    /// Adds the music, effects and interface groups under the master and exposes the four volumes; the music's
    /// muffled group sits under the music, so the music volume holds for it too.
    /// </summary>
    public static void Configure(AudioMixer mixer)
    {
        AudioMixerGroup music = mixer.FindGroup(MusicGroup) ?? mixer.CreateGroup(MusicGroup);
        AudioMixerGroup effects = mixer.FindGroup(EffectsGroup) ?? mixer.CreateGroup(EffectsGroup);
        mixer.ExposeVolume(MusicVolume, music);
        AudioMixerGroup ui = mixer.FindGroup(InterfaceGroup) ?? mixer.CreateGroup(InterfaceGroup);
        mixer.ExposeVolume(EffectsVolume, effects);
        mixer.ExposeVolume(InterfaceVolume, ui);
        mixer.ExposeVolume(MasterVolume, mixer.Master);
        AudioMixerGroup muffled = mixer.FindGroup(MusicLowpassGroup) ?? mixer.CreateGroup(MusicLowpassGroup, music);
        mixer.ExposeLowPassCutoff(Lowpass, muffled);
        mixer.ExposeVolume(LowpassVolume, muffled);
    }
}
