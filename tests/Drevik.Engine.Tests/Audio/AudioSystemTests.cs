/*
 * Checks that a mixer without an output device still plays sources through in unscaled time, and
 * stops advancing them once the audio system is disposed.
 */
using Drevik.Engine.Audio;

namespace Drevik.Engine.Tests.Audio;

public sealed class AudioSystemTests
{
    [Fact]
    public void HeadlessHost_GetsSilentSoundThatStillPlaysOutInRealTime()
    {
        using var headless = new HeadlessHost();
        using AudioSystem audio = AudioSystem.Create(headless.Host, device: null);
        AudioClip clip = SoundSynth.Tone(AudioSystem.SampleRate, 440, 0.28f);
        var source = new AudioSource(audio.Mixer) { Clip = clip };
        headless.Host.Time.TimeScale = 0;
        source.Play();

        // The two frames add up to 1.1 clip lengths, so the source is halfway at the first check
        // and past its end at the second.
        headless.Frame(clip.Length * 0.5);
        Assert.True(audio.IsSilent);
        Assert.True(source.IsPlaying);
        headless.Frame(clip.Length * 0.6);
        Assert.False(source.IsPlaying);

        audio.Dispose();
        source.Play();
        headless.Frame(1);
        Assert.True(source.IsPlaying);
    }
}
