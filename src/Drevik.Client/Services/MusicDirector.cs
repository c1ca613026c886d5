using Drevik.Engine.Audio;

namespace Drevik.Client.Services;

/// <summary>
/// Chooses and fades the music for where the player is: a track per mood cross-fading into the next, and the
/// queue's muffle, a low-pass sweep over the lobby's track while the player waits for a match.
/// </summary>
public sealed class MusicDirector
{
    public const float OpenCutoff = 22000;
    public const float MuffledCutoff = 1500;
    public const float MuffledVolume = -6;
    public const float MuffleSeconds = 1;
    public const float CrossFadeSeconds = 1.5f;

    private readonly AudioMixer m_mixer;
    private readonly MusicPlayer m_player;
    private readonly AudioMixerGroup m_default;
    private readonly AudioMixerGroup m_lowpass;
    private LowpassFade? m_fade;

    /// <param name="mixer">A mixer set up by <see cref="GameMixer.Configure"/>.</param>
    /// <param name="player">The music player of that mixer, updated by its owner.</param>
    public MusicDirector(AudioMixer mixer, MusicPlayer player)
    {
        m_mixer = mixer;
        m_player = player;
        m_default = mixer.FindGroup(GameMixer.MusicGroup) ?? throw new ArgumentException("The mixer has no music group", nameof(mixer));
        m_lowpass = mixer.FindGroup(GameMixer.MusicLowpassGroup) ?? throw new ArgumentException("The mixer has no muffled music group", nameof(mixer));
        m_player.Route(m_default);
    }

    public MusicMood Mood { get; private set; }

    /// <summary>The name of the track playing or fading in; empty in silence.</summary>
    public string Track { get; private set; } = "";

    /// <summary>Where the music goes now: the default group or the muffled one.</summary>
    public AudioMixerGroup Route => m_player.Source.OutputGroup ?? m_default;

    /// <summary>Moves the music to a mood; the same mood again changes nothing.</summary>
    public void Enter(MusicMood mood)
    {
        if (mood == Mood)
            return;
        MusicMood previous = Mood;
        Mood = mood;
        switch (mood)
        {
            case MusicMood.Matchmaking:
                PlayTrackOf(mood);
                FadeToLowpass();
                break;
            case MusicMood.Lobby when previous == MusicMood.Matchmaking:
                // Back out of the queue: the same track, opening up again.
                FadeToDefault();
                break;
            case MusicMood.Silent:
                m_player.Stop(CrossFadeSeconds);
                Track = "";
                break;
            default:
                PlayTrackOf(mood);
                if (previous == MusicMood.Matchmaking)
                    FadeToDefault();
                break;
        }
    }

    /// <summary>Routes the music through the low-pass group and closes the filter over a second.</summary>
    public void FadeToLowpass()
    {
        m_player.Route(m_lowpass);
        m_fade = new LowpassFade(OpenCutoff, MuffledCutoff, 0, MuffledVolume, RouteBackAtEnd: false);
        m_fade.Value.Apply(m_mixer, 0);
    }

    /// <summary>Opens the filter again over a second, then routes the music back through its default group.</summary>
    public void FadeToDefault()
    {
        m_player.Route(m_lowpass);
        m_fade = new LowpassFade(MuffledCutoff, OpenCutoff, MuffledVolume, 0, RouteBackAtEnd: true);
        m_fade.Value.Apply(m_mixer, 0);
    }

    /// <summary>Advances the muffle (the player advances its own fades); once per frame with unscaled seconds.</summary>
    public void Update(float deltaTime)
    {
        if (m_fade is not { } fade)
            return;
        fade = fade with { Elapsed = fade.Elapsed + deltaTime / MuffleSeconds };
        float t = Math.Clamp(fade.Elapsed, 0, 1);
        fade.Apply(m_mixer, t);
        m_fade = t < 1 ? fade : null;
        if (t >= 1 && fade.RouteBackAtEnd)
            m_player.Route(m_default);
    }

    private void PlayTrackOf(MusicMood mood)
    {
        if (MusicTracks.For(mood) is not { } score || score.Name == Track)
            return;
        Track = score.Name;
        m_player.Play(new SynthMusicStream(m_mixer.SampleRate, score), CrossFadeSeconds);
    }

    private readonly record struct LowpassFade(float FromHz, float ToHz, float FromDb, float ToDb, bool RouteBackAtEnd, float Elapsed = 0)
    {
        public void Apply(AudioMixer mixer, float t)
        {
            mixer.SetFloat(GameMixer.Lowpass, FromHz + (ToHz - FromHz) * t);
            mixer.SetFloat(GameMixer.LowpassVolume, FromDb + (ToDb - FromDb) * t);
        }
    }
}
