namespace Drevik.Engine.Audio;

/// <summary>
/// Builds the game's sound effects from oscillators and noise, so the game has sound without asset files.
/// Every sound is the same on every run (fixed noise seeds).
/// </summary>
public static class SoundSynth
{
    public static AudioClip Shot(int sampleRate) => Render("shot", sampleRate, 0.28f, seed: 1, (t, noise) =>
    {
        // A noisy crack over a thump that drops in pitch.
        float crack = noise * MathF.Exp(-t * 38);
        float thump = MathF.Sin(2 * MathF.PI * (140 * t - 180 * t * t)) * MathF.Exp(-t * 14);
        return 0.55f * crack + 0.6f * thump;
    }, lowPassHz: 6000);

    public static AudioClip Explosion(int sampleRate) => Render("explosion", sampleRate, 1.4f, seed: 2, (t, noise) =>
    {
        float body = noise * MathF.Exp(-t * 3.2f);
        float rumble = MathF.Sin(2 * MathF.PI * (55 * t - 12 * t * t)) * MathF.Exp(-t * 2.5f);
        float attack = Math.Min(1, t * 200);
        return attack * (0.8f * body + 0.5f * rumble);
    }, lowPassHz: 900);

    public static AudioClip Hook(int sampleRate) => Render("hook", sampleRate, 0.32f, seed: 3, (t, noise) =>
    {
        // A rising metallic zip: a fast square-ish sweep with a little rattle.
        float phase = 2 * MathF.PI * (400 * t + 2600 * t * t);
        float tone = MathF.Tanh(3 * MathF.Sin(phase));
        return (0.35f * tone + 0.15f * noise) * MathF.Exp(-t * 9) * Math.Min(1, t * 400);
    }, lowPassHz: 8000);

    public static AudioClip Pickup(int sampleRate) => Render("pickup", sampleRate, 0.3f, seed: 4, (t, _) =>
    {
        // Two quick ascending notes.
        float freq = t < 0.09f ? 880 : 1318.5f;
        float local = t < 0.09f ? t : t - 0.09f;
        return 0.5f * MathF.Sin(2 * MathF.PI * freq * t) * MathF.Exp(-local * 16) * Math.Min(1, local * 600);
    }, lowPassHz: 12000);

    public static AudioClip Footstep(int sampleRate) => Render("footstep", sampleRate, 0.09f, seed: 5, (t, noise) =>
    {
        float thud = MathF.Sin(2 * MathF.PI * 90 * t) * MathF.Exp(-t * 60);
        return (0.6f * noise + 0.5f * thud) * MathF.Exp(-t * 45);
    }, lowPassHz: 1800);

    public static AudioClip UiClick(int sampleRate) => Render("ui-click", sampleRate, 0.035f, seed: 6, (t, noise) =>
        (0.5f * MathF.Sin(2 * MathF.PI * 2200 * t) + 0.1f * noise) * MathF.Exp(-t * 180), lowPassHz: 10000);

    /// <summary>A sine tone, for tests and calibration.</summary>
    public static AudioClip Tone(int sampleRate, float frequency, float seconds, float amplitude = 1) =>
        Render($"tone-{frequency}", sampleRate, seconds, seed: 0, (t, _) => amplitude * MathF.Sin(2 * MathF.PI * frequency * t));

    /// <summary>
    /// A clip of <paramref name="seconds"/> made by <paramref name="wave"/> from the time in seconds and a noise value in
    /// −1..1 (the same noise for the same <paramref name="seed"/>), optionally smoothed by a low-pass filter.
    /// </summary>
    public static AudioClip Render(string name, int sampleRate, float seconds, int seed, Func<float, float, float> wave,
        float? lowPassHz = null)
    {
        var random = new Random(seed);
        var samples = new float[(int)(seconds * sampleRate)];
        for (int i = 0; i < samples.Length; i++)
        {
            float noise = (float)(random.NextDouble() * 2 - 1);
            samples[i] = wave((float)i / sampleRate, noise);
        }
        if (lowPassHz is { } cutoff)
            SmoothMono(samples, sampleRate, cutoff);
        return new AudioClip(name, samples, 1, sampleRate);
    }

    private static void SmoothMono(float[] samples, int sampleRate, float cutoff)
    {
        var filter = new LowPassFilter(sampleRate, cutoff);
        var pair = new float[2];
        for (int i = 0; i < samples.Length; i++)
        {
            pair[0] = pair[1] = samples[i];
            filter.Process(pair);
            samples[i] = Math.Clamp(pair[0], -1, 1);
        }
    }
}
