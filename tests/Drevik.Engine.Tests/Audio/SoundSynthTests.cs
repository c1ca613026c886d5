/*
 * Checks that rendering repeats exactly for a given seed, and that the low-pass option damps high
 * frequencies while output stays within -1 to 1.
 */
using Drevik.Engine.Audio;

namespace Drevik.Engine.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// The seed can reach the samples only through the noise argument, so a render that ignored it
    /// would fail the comparison below.
    /// </summary>
    private static float Noise(float t, float noise) => noise * MathF.Exp(-t * 20);

    [Fact]
    public void Render_WithTheSameSeed_GivesTheSameSamplesAndAnotherSeedOthers()
    {
        AudioClip first = SoundSynth.Render("a", 48000, 0.1f, seed: 7, Noise);
        AudioClip again = SoundSynth.Render("a", 48000, 0.1f, seed: 7, Noise);
        AudioClip other = SoundSynth.Render("a", 48000, 0.1f, seed: 8, Noise);

        Assert.Equal(4800, first.Samples.Length);
        Assert.Equal(first.Samples, again.Samples);
        Assert.NotEqual(first.Samples, other.Samples);
    }

    [Fact]
    public void Render_WithALowPass_DampsWhatIsAboveTheCutOffAndClampsToRange()
    {
        // A square wave at half the sample rate (+3, -3, ...) is all high frequency; a constant 3 is none.
        AudioClip buzz = SoundSynth.Render("buzz", 48000, 0.05f, seed: 1, (t, _) => MathF.Round(t * 48000) % 2 == 0 ? 3 : -3, lowPassHz: 500);
        AudioClip hum = SoundSynth.Render("hum", 48000, 0.05f, seed: 1, (t, _) => 3, lowPassHz: 500);

        // Skipping 100 samples, about 2 ms, leaves out the filter's start-up, where the output has
        // not yet settled.
        Assert.True(buzz.Samples.Skip(100).Max(MathF.Abs) < 0.1f);
        Assert.Equal(1f, hum.Samples[^1]);
        Assert.All(hum.Samples, s => Assert.InRange(s, -1f, 1f));
    }
}
