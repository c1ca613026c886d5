/*
 * Builds short audio clips from formulas instead of loading recordings. The constructor passes
 * SoundSynth.Render a function of time and noise for each clip, mostly a tone or noise shaped by
 * decaying exponentials, and the get-only properties hold the results for the object's lifetime.
 */
using Drevik.Engine.Audio;

namespace Drevik.Client.Services;

/// <summary>
/// The game's basic effects (shot, explosion, hook, pickup, footstep, interface click), synthesized once at
/// start-up for the mixer's sample rate.
/// </summary>
public sealed class SynthesizedSounds
{
    public SynthesizedSounds(int sampleRate)
    {
        Shot = SoundSynth.Render("shot", sampleRate, 0.28f, seed: 1, (t, noise) =>
        {
            // A noisy crack over a thump that drops in pitch.
            float crack = noise * MathF.Exp(-t * 38);
            // The pitch is the slope of the phase, 140 - 360t Hz, so it falls from 140 to about 39
            // Hz at 0.28 s; a clip longer than 0.39 s would sweep through zero and rise again.
            float thump = MathF.Sin(2 * MathF.PI * (140 * t - 180 * t * t)) * MathF.Exp(-t * 14);
            return 0.55f * crack + 0.6f * thump;
        }, lowPassHz: 6000);

        Explosion = SoundSynth.Render("explosion", sampleRate, 1.4f, seed: 2, (t, noise) =>
        {
            float body = noise * MathF.Exp(-t * 3.2f);
            float rumble = MathF.Sin(2 * MathF.PI * (55 * t - 12 * t * t)) * MathF.Exp(-t * 2.5f);
            // Ramps up over the first 5 ms, so the noise does not start at full level.
            float attack = Math.Min(1, t * 200);
            return attack * (0.8f * body + 0.5f * rumble);
        }, lowPassHz: 900);

        Hook = SoundSynth.Render("hook", sampleRate, 0.32f, seed: 3, (t, noise) =>
        {
            // A rising metallic zip: a fast square-ish sweep with a little rattle.
            float phase = 2 * MathF.PI * (400 * t + 2600 * t * t);
            // Tanh flattens the sine's peaks towards a square wave while keeping it within ±1.
            float tone = MathF.Tanh(3 * MathF.Sin(phase));
            return (0.35f * tone + 0.15f * noise) * MathF.Exp(-t * 9) * Math.Min(1, t * 400);
        }, lowPassHz: 8000);

        Pickup = SoundSynth.Render("pickup", sampleRate, 0.3f, seed: 4, (t, _) =>
        {
            // Two quick ascending notes.
            float freq = t < 0.09f ? 880 : 1318.5f;
            // Time since the current note began, which restarts the fade-in and decay for the
            // second note.
            float local = t < 0.09f ? t : t - 0.09f;
            return 0.5f * MathF.Sin(2 * MathF.PI * freq * t) * MathF.Exp(-local * 16) * Math.Min(1, local * 600);
        }, lowPassHz: 12000);

        Footstep = SoundSynth.Render("footstep", sampleRate, 0.09f, seed: 5, (t, noise) =>
        {
            float thud = MathF.Sin(2 * MathF.PI * 90 * t) * MathF.Exp(-t * 60);
            return (0.6f * noise + 0.5f * thud) * MathF.Exp(-t * 45);
        }, lowPassHz: 1800);

        UiClick = SoundSynth.Render("ui-click", sampleRate, 0.035f, seed: 6, (t, noise) =>
            (0.5f * MathF.Sin(2 * MathF.PI * 2200 * t) + 0.1f * noise) * MathF.Exp(-t * 180), lowPassHz: 10000);
    }

    public AudioClip Shot { get; }
    public AudioClip Explosion { get; }
    public AudioClip Hook { get; }
    public AudioClip Pickup { get; }
    public AudioClip Footstep { get; }
    public AudioClip UiClick { get; }

    /// <summary>
    /// A new clip needs an entry here too, or callers that enumerate the set miss it.
    /// </summary>
    public IEnumerable<AudioClip> All => [Shot, Explosion, Hook, Pickup, Footstep, UiClick];
}
