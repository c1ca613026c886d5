/*
 * Checks that a headless host gets a silent audio system which still advances and ends its sounds
 * as frames pass, until it is disposed.
 */
using Drevik.Engine.Audio;

namespace Drevik.Engine.Tests.Audio;

public sealed class AudioSystemTests
{
    [Fact]
    public void HeadlessHost_GetsSilentSoundThatStillPlaysOutInRealTime()
    {
        using var headless = new HeadlessHost();
        using AudioSystem audio = AudioSystem.Create(headless.Host);
        var source = new AudioSource(audio.Mixer) { Clip = audio.Sounds.Shot };
        // Game time stands still, so the shot can end only if audio follows unscaled time: 0.5 +
        // 0.6 of its length is past the end.
        headless.Host.Time.TimeScale = 0;
        source.Play();

        headless.Frame(audio.Sounds.Shot.Length * 0.5);
        Assert.True(audio.IsSilent);
        Assert.True(source.IsPlaying);
        headless.Frame(audio.Sounds.Shot.Length * 0.6);
        Assert.False(source.IsPlaying);

        audio.Dispose();
        source.Play();
        headless.Frame(1);
        // After disposal nothing advances the mixer, so the sound never reaches its end.
        Assert.True(source.IsPlaying);
    }
}
