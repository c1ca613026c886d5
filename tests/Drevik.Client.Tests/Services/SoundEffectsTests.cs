using Drevik.Client.Services;
using Drevik.Engine;
using Drevik.Engine.Audio;
using Drevik.Engine.UI;

namespace Drevik.Client.Tests.Services;

/// <summary>The sound players of objects, the interface's clicks and the footsteps, on a headless game whose mixer runs silently.</summary>
public sealed class SoundEffectsTests : IDisposable
{
    private readonly ClientHost m_game = new();
    private readonly AudioSystem m_audio;

    public SoundEffectsTests()
    {
        m_audio = AudioSystem.Create(m_game.Host, device: null);
        GameMixer.Configure(m_audio.Mixer);
        m_game.AppObject.CreateChild(nameof(GameSounds)).AddComponent(new GameSounds(m_audio.Mixer, new EffectClips(AudioSystem.SampleRate)));
        m_game.AppObject.CreateChild(nameof(UISFX)).AddComponent<UISFX>();
        m_game.Frame();
    }

    public void Dispose()
    {
        m_game.Dispose();
        m_audio.Dispose();
    }

    [Fact]
    public void PlayOnAwakeAndDestroyAfter_RemovesTheObjectInTheFirstFrameItsClipHasEnded()
    {
        // "hit" lasts 0.09 s: it starts in the first frame, the mixer has played 0.08 s of it after the fifth and all after the sixth.
        GameObject shot = m_game.Scene.CreateObject("shot");
        SFX sfx = shot.AddComponent(new SFX(new SFXConfig("hit"), playOnAwake: true, destroyAfter: true));

        var playing = new List<bool>();
        while (!shot.IsDestroyed && playing.Count < 50)
        {
            m_game.Frame();
            playing.Add(sfx.IsPlaying);
        }

        Assert.True(shot.IsDestroyed);
        // Heard through the frames that still held some of the clip, gone in the one that finished it.
        Assert.Equal([true, true, true, true, true, false], playing);
    }

    [Fact]
    public void APlayerNotToldToPlay_StaysSilent_UntilPlayedWhileEnabled()
    {
        GameObject box = m_game.Scene.CreateObject("box");
        SFX sfx = box.AddComponent(new SFX(new SFXConfig("impact"), destroyAfter: false));
        m_game.Frames(3);
        Assert.False(sfx.IsPlaying);

        sfx.Enabled = false;
        sfx.Play();
        Assert.False(sfx.IsPlaying);

        sfx.Enabled = true;
        sfx.Play(new SFXConfig("explosion"));
        m_game.Frame();
        Assert.True(sfx.IsPlaying);
        sfx.Stop();
        Assert.False(sfx.IsPlaying);
        Assert.False(box.IsDestroyed);
    }

    [Fact]
    public void ASettingWithoutClips_IsAnError()
    {
        SFX sfx = m_game.Scene.CreateObject("empty").AddComponent(new SFX(null));

        var error = Assert.Throws<ArgumentException>(() => sfx.Play(new SFXConfig(Array.Empty<string>())));
        Assert.StartsWith("Supplied list is empty!", error.Message);
    }

    [Fact]
    public void WithoutSound_AnObjectToRemove_GoesAtOnce()
    {
        GameSounds.Instance!.GameObject.Destroy();
        m_game.Frame();
        GameObject shot = m_game.Scene.CreateObject("shot");
        shot.AddComponent(new SFX(new SFXConfig("hit"), playOnAwake: true, destroyAfter: true));

        m_game.Frame();

        Assert.True(shot.IsDestroyed);
    }

    [Fact]
    public void ClickingAButton_SoundsTheClickInTheInterfaceGroup()
    {
        var button = new Button("ok");
        m_game.Scene.CreateObject("canvas").AddComponent(new Drevik.Client.UI.UICanvas("sound test", 0)).Canvas.Add(button);
        m_game.Frame();
        AudioMixerGroup ui = m_audio.Mixer.FindGroup(GameMixer.InterfaceGroup)!;
        float[] block = new float[256];
        m_audio.Mixer.Render(block);
        Assert.Equal(0, m_audio.Mixer.VoiceCount);

        button.Click();

        Assert.Equal(1, m_audio.Mixer.VoiceCount);
        // Only the interface group carries it: silencing that group silences the click.
        m_audio.Mixer.SetFloat(GameMixer.InterfaceVolume, -80);
        m_audio.Mixer.Render(block);
        m_audio.Mixer.Render(block);
        Assert.All(block, s => Assert.True(MathF.Abs(s) < 1e-3f));
    }

    [Theory]
    [InlineData(false, 1f, 0.1f, 0f)]    // in the air
    [InlineData(true, 0f, 0.02f, 0f)]    // standing still
    [InlineData(true, 0.05f, 0.02f, 0.5f)] // 2.5 units a second
    [InlineData(true, 0.2f, 0.02f, 1f)]  // 10 units a second
    [InlineData(true, 0.1f, 0f, 0f)]     // a frame without time
    public void Footsteps_FollowTheSpeedOnTheGround(bool grounded, float distance, float deltaTime, float volume) =>
        Assert.Equal(volume, FootstepSFX.VolumeFor(grounded, distance, deltaTime), 4);
}
