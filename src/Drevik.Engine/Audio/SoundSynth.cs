namespace Drevik.Engine.Audio;

/// <summary>
/// Builds sound effects from oscillators and noise, so a game has sound without asset files. Every sound is the
/// same on every run (fixed noise seeds).
/// </summary>
public static class SoundSynth
{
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
