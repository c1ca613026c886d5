/*
 * Checks the mixer by rendering known tones and measuring what comes out. Gain, filter and panning
 * tests render a settling block, take the RMS of the next one and compare it with a reference.
 * Tests of clip length instead pump the mixer through a silent output by a given number of seconds
 * and look at the voices left. Durations are chosen just before and just after an expected end.
 */
using Drevik.Engine.Audio;

namespace Drevik.Engine.Tests.Audio;

public class MixerTests
{
    private const int Rate = 48000;

    /// <summary>
    /// Walks one channel of interleaved stereo, starting at its index and stepping by two. A sine
    /// of amplitude 0.5 gives 0.5 / √2 = 0.354. The divisor is at least 1, so an empty block gives
    /// 0 and not NaN.
    /// </summary>
    internal static float Rms(ReadOnlySpan<float> stereo, int channel = 0)
    {
        double sum = 0;
        int n = 0;
        for (int i = channel; i < stereo.Length; i += 2, n++)
            sum += stereo[i] * stereo[i];
        return (float)Math.Sqrt(sum / Math.Max(1, n));
    }

    /// <summary>Renders a settling block first (gain ramps, filter start-up), then the measured block.</summary>
    internal static float[] RenderSteady(AudioMixer mixer, int frames = 9600)
    {
        // Two floats per frame; the default 9600 frames are 0.2 s at 48000 Hz.
        mixer.Render(new float[frames * 2]);
        var block = new float[frames * 2];
        mixer.Render(block);
        return block;
    }

    /// <summary>
    /// Gain is 10^(dB / 20), so -20 dB is 0.1. At -80 dB and below the result is exactly 0, where
    /// the formula alone would give 0.0001.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6f, 0.50118723f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6f, 1.9952623f)]
    [InlineData(-79.9f, 0.000101158f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Decibels_MapToAmplitudeGain(float db, float gain)
    {
        Assert.Equal(gain, Decibels.ToGain(db), 5);
        // A gain of 0 stands for a whole range of decibels, so it cannot be turned back into one
        // value.
        if (gain > 0)
            Assert.Equal(db, Decibels.FromGain(gain), 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-6f, 0f)]
    [InlineData(-6f, -6f)]
    [InlineData(-20f, 3f)]
    [InlineData(-80f, 0f)]
    [InlineData(0f, -80f)]
    public void ExposedVolumes_ScaleTheMixAsTheirDecibelsSay(float musicDb, float masterDb)
    {
        var mixer = new AudioMixer(Rate);
        AudioMixerGroup music = mixer.CreateGroup("Music");
        mixer.ExposeVolume("MusicVolume", music);
        mixer.ExposeVolume("MasterVolume", mixer.Master);
        var source = new AudioSource(mixer) { Clip = SoundSynth.Tone(Rate, 440, 1, 0.5f), Loop = true, OutputGroup = music };
        source.Play();
        // Measured before the volumes are set. Dividing by it cancels the level of the tone and
        // leaves the gain of the two groups.
        float reference = Rms(RenderSteady(mixer));

        Assert.True(mixer.SetFloat("MusicVolume", musicDb));
        Assert.True(mixer.SetFloat("MasterVolume", masterDb));
        float measured = Rms(RenderSteady(mixer));

        Assert.True(mixer.TryGetFloat("MusicVolume", out float read));
        Assert.Equal(musicDb, read);
        // Gains multiply as decibels add: -20 dB and 3 dB give 0.1 * 1.41 = 0.141, the same as -17
        // dB.
        Assert.Equal(Decibels.ToGain(musicDb) * Decibels.ToGain(masterDb), measured / reference, 3);
        Assert.Equal(Decibels.ToGain(musicDb) * Decibels.ToGain(masterDb), music.EffectiveGain, 5);
    }

    [Fact]
    public void UnknownParameters_AreRefusedAndNamesAreUnique()
    {
        var mixer = new AudioMixer(Rate);
        AudioMixerGroup fx = mixer.CreateGroup("Effects");
        mixer.ExposeVolume("EffectsVolume", fx);

        // Parameter names are case-sensitive, and a refused call leaves the group at its 0 dB.
        Assert.False(mixer.SetFloat("effectsvolume", -80));
        Assert.False(mixer.TryGetFloat("Nope", out _));
        Assert.Equal(0, fx.VolumeDb);
        Assert.Throws<InvalidOperationException>(() => mixer.ExposeVolume("EffectsVolume", mixer.Master));
        Assert.Throws<InvalidOperationException>(() => mixer.CreateGroup("Effects"));
    }

    /// <summary>
    /// The third row sets the steepness: 6000 Hz is two octaves above the cut-off, where a
    /// first-order filter would still pass 0.24. The last row shows that a cut-off close to half
    /// the sample rate leaves the tone almost untouched.
    /// </summary>
    [Theory]
    [InlineData(1000f, 200f, 0.95f, 1.02f)]
    [InlineData(1000f, 8000f, 0f, 0.03f)]
    [InlineData(1500f, 6000f, 0f, 0.08f)]
    [InlineData(22000f, 8000f, 0.95f, 1.05f)]
    public void LowPass_AttenuatesHighTonesAndPassesLowOnes(float cutoff, float tone, float minGain, float maxGain)
    {
        var mixer = new AudioMixer(Rate);
        AudioMixerGroup music = mixer.CreateGroup("Music");
        mixer.ExposeLowPassCutoff("Lowpass", music);
        var source = new AudioSource(mixer) { Clip = SoundSynth.Tone(Rate, tone, 1, 0.5f), Loop = true, OutputGroup = music };
        source.Play();

        Assert.True(mixer.SetFloat("Lowpass", cutoff));
        // Divides by the RMS of the unfiltered tone of amplitude 0.5, so 1 means it passed
        // unchanged.
        float gain = Rms(RenderSteady(mixer)) / (0.5f / MathF.Sqrt(2));

        Assert.InRange(gain, minGain, maxGain);
    }

    [Fact]
    public void Clip_EndsAfterItsLengthUnlessLooping_AndOneShotsOverlap()
    {
        var mixer = new AudioMixer(Rate);
        var output = new SilentAudioOutput();
        var once = new AudioSource(mixer) { Clip = SoundSynth.Tone(Rate, 440, 0.1f) };
        var looping = new AudioSource(mixer) { Clip = SoundSynth.Tone(Rate, 440, 0.1f), Loop = true };
        once.Play();
        looping.Play();
        once.PlayOneShot(SoundSynth.Tone(Rate, 660, 0.2f));
        once.PlayOneShot(SoundSynth.Tone(Rate, 880, 0.2f));
        // One voice for each of the two playing clips and for each one-shot.
        Assert.Equal(4, mixer.VoiceCount);

        output.Pump(mixer, 0.09f);
        Assert.True(once.IsPlaying);
        output.Pump(mixer, 0.02f);
        // At 0.11 s the 0.1 s clip is over. IsPlaying speaks for the source's own clip, although
        // its two one-shots still sound and count as voices.
        Assert.False(once.IsPlaying);
        Assert.True(looping.IsPlaying);
        Assert.Equal(3, mixer.VoiceCount);

        output.Pump(mixer, 0.1f);
        Assert.Equal(1, mixer.VoiceCount);
        // Time counts on across loops: at 0.21 s it is not wrapped back into the 0.1 s clip.
        Assert.InRange(looping.Time, 0.2f, 0.22f);

        looping.Stop();
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void Clip_AtAnotherRateIsResampledToTheSameDuration()
    {
        var mixer = new AudioMixer(Rate);
        var source = new AudioSource(mixer) { Clip = SoundSynth.Tone(22050, 440, 0.5f) };
        source.Play();
        var output = new SilentAudioOutput();

        // Played without resampling, the 11025 samples would last 0.23 s at 48000 Hz and be over
        // by now.
        output.Pump(mixer, 0.49f);
        Assert.True(source.IsPlaying);
        output.Pump(mixer, 0.02f);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Volume falls in a straight line from 1 at MinDistance to 0 at MaxDistance: at 5 it is 1 - 4
    /// / 499 = 0.99. To the side, the far ear gets 0.4 of that. The blend mixes this with the flat
    /// sound, so at 250.5 the volume 0.5 becomes 0.75 at half blend.
    /// </summary>
    [Theory]
    // source position x, z; spatial blend; expected (left, right) gains for a listener at the origin facing -z
    [InlineData(0f, -5f, 1f, 0.99f, 0.99f)]
    [InlineData(5f, 0f, 1f, 0.396f, 0.99f)]
    [InlineData(-5f, 0f, 1f, 0.99f, 0.396f)]
    [InlineData(0f, -600f, 1f, 0f, 0f)]
    [InlineData(0f, -600f, 0f, 1f, 1f)]
    [InlineData(0f, -250.5f, 0.5f, 0.75f, 0.75f)]
    public void PositionalSource_FadesWithDistanceAndPansToTheNearEar(float x, float z, float blend, float left, float right)
    {
        var mixer = new AudioMixer(Rate);
        var source = new AudioSource(mixer)
        {
            Clip = SoundSynth.Tone(Rate, 300, 1), Loop = true, SpatialBlend = blend,
            Position = new System.Numerics.Vector3(x, 0, z), MinDistance = 1, MaxDistance = 500,
        };
        source.Play();
        // The RMS of a sine of amplitude 1, so the quotients below are plain gains.
        float flat = 1 / MathF.Sqrt(2);

        float[] block = RenderSteady(mixer);

        Assert.Equal(left, Rms(block, 0) / flat, 2);
        Assert.Equal(right, Rms(block, 1) / flat, 2);
    }
}
