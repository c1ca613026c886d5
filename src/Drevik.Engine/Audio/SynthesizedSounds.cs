/*
 * Runs each SoundSynth recipe once in the constructor and keeps the finished clips, so later plays
 * share the same AudioClip instances instead of synthesising again.
 */
namespace Drevik.Engine.Audio;

/// <summary>The set of built-in effects, generated once at start-up for the mixer's sample rate.</summary>
public sealed class SynthesizedSounds
{
    public SynthesizedSounds(int sampleRate)
    {
        Shot = SoundSynth.Shot(sampleRate);
        Explosion = SoundSynth.Explosion(sampleRate);
        Hook = SoundSynth.Hook(sampleRate);
        Pickup = SoundSynth.Pickup(sampleRate);
        Footstep = SoundSynth.Footstep(sampleRate);
        UiClick = SoundSynth.UiClick(sampleRate);
    }

    public AudioClip Shot { get; }
    public AudioClip Explosion { get; }
    public AudioClip Hook { get; }
    public AudioClip Pickup { get; }
    public AudioClip Footstep { get; }
    public AudioClip UiClick { get; }

    /// <summary>
    /// Builds a new sequence on each access, but over the same clip instances the properties
    /// return.
    /// </summary>
    public IEnumerable<AudioClip> All => [Shot, Explosion, Hook, Pickup, Footstep, UiClick];
}
