/*
 * Checks the clips SynthesizedSounds generates at 48000 samples a second by measuring their
 * samples, without playing them. One test builds the set twice to prove that it is repeatable, the
 * other compares the frequency content of two clips.
 */
using Drevik.Client.Services;
using Drevik.Engine.Audio;

namespace Drevik.Client.Tests.Services;

public class SynthesizedSoundsTests
{
    [Fact]
    public void Effects_AreAudibleBoundedAndTheSameEveryRun()
    {
        var first = new SynthesizedSounds(48000);
        var second = new SynthesizedSounds(48000);

        // Zip pairs by position, so both sets must list their clips in the same order.
        foreach ((AudioClip a, AudioClip b) in first.All.Zip(second.All))
        {
            Assert.Equal(a.Samples, b.Samples);
            Assert.InRange(a.Length, 0.02f, 2f);
            Assert.All(a.Samples, s => Assert.InRange(s, -1f, 1f));
            // The limit for the last sample scales with this peak: a clip peaking at 0.5 must end
            // below 0.025.
            float peak = a.Samples.Max(MathF.Abs);
            Assert.True(peak > 0.1f, $"{a.Name} peaks at {peak}");
            // Effects fade out instead of ending on a click.
            Assert.True(MathF.Abs(a.Samples[^1]) < 0.05f * peak, $"{a.Name} ends at {a.Samples[^1]}");
        }
        Assert.Equal(6, first.All.Select(c => c.Name).Distinct().Count());
    }

    [Fact]
    public void Explosion_IsDarkerThanTheUiClick()
    {
        // Energy above ~5 kHz relative to the whole: crude but telling, a first difference acts as a high-pass.
        static float Brightness(AudioClip clip)
        {
            double diff = 0, total = 0;
            for (int i = 1; i < clip.Samples.Length; i++)
            {
                // Slow waves change little between samples: 0.50 to 0.52 adds only 0.0004 to diff.
                // A swing from 0.5 to -0.5 adds 1 against 0.25 in total, a ratio of 4. A silent
                // clip gives 0/0, NaN, and fails the comparison below.
                float d = clip.Samples[i] - clip.Samples[i - 1];
                diff += d * d;
                total += clip.Samples[i] * clip.Samples[i];
            }
            return (float)(diff / total);
        }

        var sounds = new SynthesizedSounds(48000);
        Assert.True(Brightness(sounds.Explosion) * 10 < Brightness(sounds.UiClick));
    }
}
