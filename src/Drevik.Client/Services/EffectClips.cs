using Drevik.Engine.Audio;

namespace Drevik.Client.Services;

/// <summary>
/// The game's sound effects by name: the basic ones ("shot", "explosion", "hook", "pickup", "footstep", "ui-click")
/// and the weapons' and match's own, synthesized once when the sound starts.
/// </summary>
public sealed class EffectClips
{
    private readonly Dictionary<string, AudioClip> m_clips = [];

    public EffectClips(int sampleRate)
    {
        foreach (AudioClip clip in new SynthesizedSounds(sampleRate).All)
            m_clips[clip.Name] = clip;
        foreach (AudioClip clip in Synthesize(sampleRate))
            m_clips[clip.Name] = clip;
    }

    public IReadOnlyCollection<string> Names => m_clips.Keys;

    public AudioClip? Get(string name) => m_clips.GetValueOrDefault(name);

    private static IEnumerable<AudioClip> Synthesize(int rate)
    {
        // A bright electric buzz: two detuned saws chopped fast.
        yield return SoundSynth.Render("beam", rate, 0.12f, 11, (t, noise) =>
        {
            float saw = Saw(1180 * t) + Saw(1205 * t);
            float chop = 0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 90 * t);
            return (0.22f * saw * chop + 0.08f * noise) * MathF.Exp(-t * 18) * Attack(t, 500);
        }, lowPassHz: 9000);

        // A long wire snapping tight: a high falling whip over a hard crack and a long tail.
        yield return SoundSynth.Render("rail", rate, 0.9f, 12, (t, noise) =>
        {
            float whip = MathF.Sin(2 * MathF.PI * (2400 * t - 1100 * t * t)) * MathF.Exp(-t * 9);
            float crack = noise * MathF.Exp(-t * 55);
            float tail = MathF.Sin(2 * MathF.PI * 70 * t) * MathF.Exp(-t * 3.5f);
            return 0.3f * whip + 0.55f * crack + 0.35f * tail;
        }, lowPassHz: 11000);

        // A wide boom: dense noise over a low punch.
        yield return SoundSynth.Render("scatter", rate, 0.5f, 13, (t, noise) =>
        {
            float punch = MathF.Sin(2 * MathF.PI * (90 * t - 70 * t * t)) * MathF.Exp(-t * 10);
            return (0.7f * noise * MathF.Exp(-t * 16) + 0.7f * punch) * Attack(t, 900);
        }, lowPassHz: 4200);

        // A hollow tube launch for the lobbed and rocket weapons.
        yield return SoundSynth.Render("launch", rate, 0.45f, 14, (t, noise) =>
        {
            float tube = MathF.Sin(2 * MathF.PI * (180 * t + 240 * t * t)) * MathF.Exp(-t * 8);
            return 0.55f * tube + 0.3f * noise * MathF.Exp(-t * 12);
        }, lowPassHz: 2600);

        // The hit tick: a short bright ping the shooter hears on a confirmed hit.
        yield return SoundSynth.Render("hit", rate, 0.09f, 15, (t, _) =>
            0.45f * MathF.Sin(2 * MathF.PI * 1900 * t) * MathF.Exp(-t * 55) * Attack(t, 2000), lowPassHz: 14000);

        // A dull knock of a shot landing in a wall.
        yield return SoundSynth.Render("impact", rate, 0.14f, 16, (t, noise) =>
            (0.5f * noise + 0.4f * MathF.Sin(2 * MathF.PI * 240 * t)) * MathF.Exp(-t * 40), lowPassHz: 3000);

        // The kill chime: three rising notes.
        yield return SoundSynth.Render("frag", rate, 0.42f, 17, (t, _) =>
        {
            int note = Math.Min(2, (int)(t / 0.08f));
            float local = t - note * 0.08f;
            float freq = note switch { 0 => 988f, 1 => 1319f, _ => 1760f };
            return 0.4f * MathF.Sin(2 * MathF.PI * freq * t) * MathF.Exp(-local * (note == 2 ? 7 : 20)) * Attack(local, 800);
        }, lowPassHz: 12000);

        // Walking, looped under a character: two soft steps a beat apart, so the loop keeps the stride.
        yield return SoundSynth.Render("steps", rate, 0.6f, 25, (t, noise) =>
        {
            float step = t % 0.3f;
            float thud = MathF.Sin(2 * MathF.PI * 85 * step) * MathF.Exp(-step * 60);
            return (0.45f * noise + 0.45f * thud) * MathF.Exp(-step * 40) * (t < 0.3f ? 1f : 0.85f);
        }, lowPassHz: 1600);

        // The hook's winch while reeling: a looping motor whirr (a whole number of cycles, so it loops cleanly).
        yield return SoundSynth.Render("reel", rate, 0.5f, 18, (t, noise) =>
        {
            float motor = Saw(110 * t) * (0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 24 * t));
            return 0.18f * motor + 0.05f * noise;
        }, lowPassHz: 1600);

        // The hook head biting into a surface: a metallic clank.
        yield return SoundSynth.Render("hook-hit", rate, 0.25f, 19, (t, noise) =>
        {
            float ring = MathF.Sin(2 * MathF.PI * 1510 * t) + 0.6f * MathF.Sin(2 * MathF.PI * 2270 * t);
            return (0.3f * ring * MathF.Exp(-t * 22) + 0.5f * noise * MathF.Exp(-t * 90)) * Attack(t, 3000);
        }, lowPassHz: 9000);

        // The rope let go: a soft falling snap.
        yield return SoundSynth.Render("release", rate, 0.16f, 20, (t, noise) =>
            (0.35f * MathF.Sin(2 * MathF.PI * (900 * t - 2200 * t * t)) + 0.2f * noise) * MathF.Exp(-t * 26), lowPassHz: 6000);

        // A flag taken: a bright horn call, two notes up a fifth.
        yield return SoundSynth.Render("flag", rate, 0.5f, 22, (t, _) =>
        {
            float freq = t < 0.16f ? 660f : 990f;
            float local = t < 0.16f ? t : t - 0.16f;
            float horn = MathF.Sin(2 * MathF.PI * freq * t) + 0.35f * MathF.Sin(2 * MathF.PI * 2 * freq * t);
            return 0.3f * horn * MathF.Exp(-local * 6) * Attack(local, 300);
        }, lowPassHz: 8000);

        // A capture: a rising four-note fanfare that rings out.
        yield return SoundSynth.Render("capture", rate, 1.1f, 23, (t, _) =>
        {
            int note = Math.Min(3, (int)(t / 0.11f));
            float local = t - note * 0.11f;
            float freq = note switch { 0 => 523f, 1 => 659f, 2 => 784f, _ => 1047f };
            float tone = MathF.Sin(2 * MathF.PI * freq * t) + 0.3f * MathF.Sin(2 * MathF.PI * 1.5f * freq * t);
            return 0.3f * tone * MathF.Exp(-local * (note == 3 ? 3 : 14)) * Attack(local, 500);
        }, lowPassHz: 10000);

        // Out of ammunition: two dry clicks of an empty chamber.
        yield return SoundSynth.Render("empty", rate, 0.16f, 24, (t, noise) =>
        {
            float click = t < 0.012f ? 1f : t is > 0.09f and < 0.1f ? 0.7f : 0f;
            return 0.35f * click * (noise * 0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 2400 * t));
        }, lowPassHz: 6000);

        // Nothing to hook onto: a low double buzz.
        yield return SoundSynth.Render("denied", rate, 0.2f, 21, (t, _) =>
        {
            float gate = t < 0.07f || t > 0.11f ? 1f : 0f;
            return 0.25f * MathF.Tanh(4 * MathF.Sin(2 * MathF.PI * 170 * t)) * gate * MathF.Exp(-t * 6);
        }, lowPassHz: 2400);
    }

    private static float Saw(float cycles) => 2f * (cycles - MathF.Floor(cycles + 0.5f));

    private static float Attack(float t, float rate) => MathF.Min(1f, t * rate);
}
