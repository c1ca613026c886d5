/*
 * Plays the game's music through a real AudioMixer in simulated time and judges it by mixer
 * parameters, voice count and the loudness of the rendered samples. MusicDirector.Enter picks the
 * track and the filter for a mood, MusicPlayer owns the sources, and Step advances both before the
 * mixer renders one frame. Run and RunQuarterSecond repeat Step for a given time, the second one
 * also measuring the output. Nothing depends on the real clock or a sound device.
 */
using System.Globalization;
using System.Text;
using Drevik.Client.Services;
using Drevik.Engine.Audio;
using Xunit.Abstractions;

namespace Drevik.Client.Tests.Services;

/// <summary>The music through the mixer as a player goes from the menus through the queue into a match and its scores.</summary>
public sealed class MusicDirectorTests
{
    private const float Frame = 1f / 60;
    private const int FramesPerStep = 800; // 48000 / 60

    /// <summary>
    /// Set up in a field initializer, so the mixer is configured before the constructor body hands
    /// it to the player and the director.
    /// </summary>
    private readonly AudioMixer m_mixer = CreateMixer();
    private readonly MusicPlayer m_player;
    private readonly MusicDirector m_director;
    /// <summary>
    /// Holds one frame of sound with two channels, 1600 floats, and is overwritten by each Step.
    /// </summary>
    private readonly float[] m_block = new float[FramesPerStep * 2];
    private readonly ITestOutputHelper m_output;
    /// <summary>
    /// Simulated seconds since the start, moved by Step alone.
    /// </summary>
    private float m_time;

    public MusicDirectorTests(ITestOutputHelper output)
    {
        m_output = output;
        m_player = new MusicPlayer(m_mixer, m_mixer.Master);
        m_director = new MusicDirector(m_mixer, m_player);
    }

    [Fact]
    public void LobbyQueueMatchResults_FadesAndMuffles_AsTheOutputLevelShows()
    {
        var curve = new List<(float Time, MusicMood Mood, string Track, float Cutoff, float Level)>();
        // The moods end at 4, 8, 14 and 18 seconds; the time windows in the checks below refer to
        // these marks.
        foreach ((MusicMood mood, float seconds) in (ReadOnlySpan<(MusicMood, float)>)
            [(MusicMood.Lobby, 4), (MusicMood.Matchmaking, 4), (MusicMood.Match, 6), (MusicMood.Results, 4)])
        {
            m_director.Enter(mood);
            // Each pass is 15 frames or 0.25 seconds, so a mood of 4 seconds gives 16 rows. The
            // half frame allows for the rounding of summed frame times, which could otherwise add
            // a pass.
            for (float until = m_time + seconds; m_time < until - Frame / 2;)
            {
                float level = RunQuarterSecond();
                m_mixer.TryGetFloat(GameMixer.Lowpass, out float cutoff);
                curve.Add((m_time, mood, m_director.Track, cutoff, level));
            }
        }
        var table = new StringBuilder("time s | mood        | track   | low-pass Hz | output dBFS\n");
        foreach (var row in curve)
            table.AppendLine(CultureInfo.InvariantCulture, $"{row.Time,6:0.00} | {row.Mood,-11} | {row.Track,-7} | {row.Cutoff,11:0} | {row.Level,11:0.0}");
        // The table is for a reader of the test output; nothing is checked against it.
        m_output.WriteLine(table.ToString());

        // Averages the decibel values of the rows after "from" up to and including "to". The
        // windows start at least 1.5 seconds after a change of mood, which leaves the fades out of
        // the average.
        float Level(float from, float to) => curve.Where(r => r.Time > from && r.Time <= to).Average(r => r.Level);
        // The lobby fades in from silence.
        Assert.True(curve[0].Level < Level(2, 4) - 6, "the first track fades in");
        Assert.True(Level(2, 4) > -30, "the lobby's music is heard");
        // The queue muffles the same track: quieter through the closed filter.
        Assert.True(Level(5.5f, 8) < Level(2, 4) - 4, "the queue muffles the music");
        Assert.Equal(MusicDirector.MuffledCutoff, curve.Last(r => r.Mood == MusicMood.Matchmaking).Cutoff);
        // The match opens the filter again over its own track, louder than the muffle.
        Assert.True(Level(10, 14) > Level(5.5f, 8) + 4, "the match's music is open again");
        // The queue adds no name of its own because it keeps the lobby's track playing. Distinct
        // keeps the order of first appearance, so the sequence is checked too.
        Assert.Equal(["lobby", "match", "results"], curve.Select(r => r.Track).Distinct());
        Assert.All(curve.Where(r => r.Time > 9.5f), r => Assert.Equal(MusicDirector.OpenCutoff, r.Cutoff));
        Assert.True(Level(16, 18) > -30, "the scores have their music");
        Assert.Same(m_mixer.FindGroup(GameMixer.MusicGroup), m_director.Route);
    }

    [Fact]
    public void ChangingTrack_CrossFadesOverBothVoices_ThenKeepsOne()
    {
        m_director.Enter(MusicMood.Lobby);
        Run(3);
        Assert.Equal(1, m_mixer.VoiceCount);

        m_director.Enter(MusicMood.Match);
        var volumes = new List<float>();
        // Samples the first 1.2 seconds of the fade, with both tracks sounding at each sample. The
        // half second after the loop brings it to 1.7, by when the old voice must be gone.
        for (int i = 0; i < 12; i++)
        {
            Run(0.1f);
            volumes.Add(m_player.Source.Volume);
            Assert.Equal(2, m_mixer.VoiceCount);
        }
        Run(0.5f);

        // Source is already the incoming track, so its volumes, once sorted, must equal
        // themselves: they never fall. The first one, after 0.1 seconds, has to be low but no
        // longer zero.
        Assert.Equal(volumes.Order(), volumes);
        Assert.InRange(volumes[0], 0.01f, 0.2f);
        Assert.Equal(1, m_mixer.VoiceCount);
        Assert.Equal(1, m_player.Source.Volume);
    }

    [Theory]
    [InlineData(0f, 22000f, 0f)]
    [InlineData(0.5f, 11750f, -3f)]
    [InlineData(1f, 1500f, -6f)]
    [InlineData(1.1f, 1500f, -6f)]
    public void Muffle_SweepsTheFilterAndItsVolumeOverASecond(float seconds, float cutoff, float decibels)
    {
        // With 0 seconds Run makes no step, so that row checks the state Enter leaves: already
        // routed through the low-pass group, the filter still open. The sweep is linear in hertz,
        // so halfway gives (22000 + 1500) / 2 = 11750, and 1.1 seconds shows that it stops at the
        // end.
        m_director.Enter(MusicMood.Matchmaking);
        Run(seconds);

        // Frame times add up to the second only nearly: the middle and the end are matched to a hair.
        Assert.Equal(cutoff, Parameter(GameMixer.Lowpass), 1f);
        Assert.Equal(decibels, Parameter(GameMixer.LowpassVolume), 0.01f);
        Assert.Same(m_mixer.FindGroup(GameMixer.MusicLowpassGroup), m_director.Route);
    }

    [Fact]
    public void MuffleTwice_RestartsFromTheOpenFilter()
    {
        m_director.FadeToLowpass();
        Run(0.5f);
        m_director.FadeToLowpass();

        // No step follows the second call, so the jump from the halfway values back to 22000 Hz
        // and 0 dB happens inside the call itself.
        Assert.Equal((22000f, 0f), (Parameter(GameMixer.Lowpass), Parameter(GameMixer.LowpassVolume)));
    }

    [Fact]
    public void LeavingTheQueue_OpensTheSameTrackAndRoutesItBack()
    {
        m_director.Enter(MusicMood.Lobby);
        Run(1);
        m_director.Enter(MusicMood.Matchmaking);
        Run(2);
        AudioSource playing = m_player.Source;

        m_director.Enter(MusicMood.Lobby);
        Run(0.5f);
        // The music stays on the low-pass group while the filter opens, and moves to the plain
        // group once the sweep is over, between 0.5 and 1.1 seconds. Moving it at once would skip
        // the sweep.
        Assert.Same(m_mixer.FindGroup(GameMixer.MusicLowpassGroup), m_director.Route);
        Run(0.6f);

        // The same source and a single voice show that the track went on and was not started
        // again.
        Assert.Same(playing, m_player.Source);
        Assert.Equal(1, m_mixer.VoiceCount);
        Assert.Equal("lobby", m_director.Track);
        Assert.Equal((22000f, 0f), (Parameter(GameMixer.Lowpass), Parameter(GameMixer.LowpassVolume)));
        Assert.Same(m_mixer.FindGroup(GameMixer.MusicGroup), m_director.Route);
    }

    [Theory]
    [InlineData(GameMixer.MusicVolume, true)]
    [InlineData(GameMixer.MasterVolume, true)]
    [InlineData(GameMixer.EffectsVolume, false)]
    [InlineData(GameMixer.InterfaceVolume, false)]
    public void TheSettingsVolumes_ReachTheMusic_OnlyThroughItsGroups(string parameter, bool silences)
    {
        // A twin run without the change: the music is the same sample for sample, so any difference is the volume's.
        var twin = new MusicDirectorTests(m_output);
        foreach (MusicDirectorTests run in (MusicDirectorTests[])[this, twin])
        {
            run.m_director.Enter(MusicMood.Matchmaking);
            // Two seconds complete the muffle, so the music runs through the low-pass group when
            // the volume changes. The music volume must reach it there as well.
            run.Run(2);
        }

        m_mixer.SetFloat(parameter, -80);
        // The quarter second right after the change is rendered and discarded on both runs, which
        // keeps them in step and lets the sound settle before it is measured.
        RunQuarterSecond();
        twin.RunQuarterSecond();
        float changed = RunQuarterSecond(), unchanged = twin.RunQuarterSecond();

        Assert.True(unchanged > -40, "the music plays");
        // The measure bottoms out at -120 dB, and the music was just shown to be above -40, so a
        // drop of 60 dB can be seen. For the other volumes the two runs must agree exactly, with
        // no tolerance.
        if (silences)
            Assert.True(changed < unchanged - 60, $"{parameter} at -80 dB leaves {changed:0.0} dBFS of {unchanged:0.0}");
        else
            Assert.Equal(unchanged, changed);
    }

    [Fact]
    public void Silence_FadesTheMusicOut()
    {
        m_director.Enter(MusicMood.Results);
        Run(2);
        m_director.Enter(MusicMood.Silent);
        Run(2);

        // After the fade the voice is released, not kept playing at zero volume.
        Assert.Equal(0, m_mixer.VoiceCount);
        Assert.Equal("", m_director.Track);
    }

    private static AudioMixer CreateMixer()
    {
        var mixer = new AudioMixer(AudioSystem.SampleRate);
        GameMixer.Configure(mixer);
        return mixer;
    }

    private float Parameter(string name)
    {
        // A name the mixer does not expose fails here, so it cannot pass as a value of 0.
        Assert.True(m_mixer.TryGetFloat(name, out float value));
        return value;
    }

    private void Run(float seconds)
    {
        // Stops within half a frame of the target, so that rounding in the summed frame times does
        // not add or lose a step.
        for (float until = m_time + seconds; m_time < until - Frame / 2;)
            Step();
    }

    /// <summary>Fifteen frames; the output's loudness over them (RMS, dB below full scale).</summary>
    private float RunQuarterSecond()
    {
        double sum = 0;
        for (int i = 0; i < 15; i++)
            sum += Step();
        // The sum of squares over 15 blocks of 1600 samples gives the mean square, and 10 times
        // its logarithm equals 20 times that of the RMS. The floor of 1e-12 turns pure silence
        // into -120 dB instead of minus infinity.
        return (float)(10 * Math.Log10(Math.Max(sum / (15 * m_block.Length), 1e-12)));
    }

    /// <summary>One frame as the game runs it: the fades advance, then the mixer renders the frame's sound.</summary>
    private double Step()
    {
        // The fades have to move before Render, or each block would sound with the volumes and
        // cutoff of the frame before.
        m_player.Update(Frame);
        m_director.Update(Frame);
        m_mixer.Render(m_block);
        m_time += Frame;
        double sum = 0;
        foreach (float sample in m_block)
            sum += sample * sample;
        // Returns the plain sum of squares, not a mean, so the caller can add up blocks and divide
        // once.
        return sum;
    }
}
