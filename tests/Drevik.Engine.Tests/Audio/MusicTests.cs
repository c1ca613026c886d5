/*
 * Checks the music player's fades and the two kinds of stream behind it, synthesized music and WAV
 * files. Fades move when Update is given seconds, with no host or audio output involved. Stream
 * tests pump a mixer through a silent output and check where playback stands or ends. The WAV
 * files are written into a temporary folder that belongs to one test and is deleted in Dispose.
 */
using Drevik.Engine.Audio;

namespace Drevik.Engine.Tests.Audio;

public sealed class MusicTests : IDisposable
{
    private const int Rate = 48000;
    private readonly string m_folder = Directory.CreateTempSubdirectory("drevik-audio-").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public void Play_FadesInAndStopFadesOutOnUnscaledFrameTime()
    {
        var mixer = new AudioMixer(Rate);
        var music = new MusicPlayer(mixer, mixer.Master);

        // The fade is linear up to the given volume: one of two seconds gives 0.8 / 2 = 0.4. The
        // next update goes past the end and stays at 0.8.
        music.Play(new SynthMusicStream(Rate), fadeSeconds: 2, volume: 0.8f);
        music.Update(1);
        Assert.Equal(0.4f, music.Source.Volume, 4);
        music.Update(1.5f);
        Assert.Equal(0.8f, music.Source.Volume, 4);

        // Fades down from the current volume, so half of 0.5 s leaves 0.4. The music counts as
        // playing until the fade is complete.
        music.Stop(fadeSeconds: 0.5f);
        music.Update(0.25f);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.4f, music.Source.Volume, 4);
        music.Update(0.25f);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Play_WhilePlaying_CrossFadesAndReleasesTheOldTrack()
    {
        var mixer = new AudioMixer(Rate);
        var music = new MusicPlayer(mixer, mixer.Master);
        music.Play(new SynthMusicStream(Rate), fadeSeconds: 0);
        // Kept because the next Play puts a new source into music.Source, while the old one fades
        // out on its own.
        AudioSource first = music.Source;

        music.Play(new SynthMusicStream(Rate), fadeSeconds: 1);
        Assert.NotSame(first, music.Source);
        Assert.Equal(2, mixer.VoiceCount);
        music.Update(0.5f);
        Assert.Equal(0.5f, first.Volume, 4);
        Assert.Equal(0.5f, music.Source.Volume, 4);
        // The fade is complete, so the old source has to stop and give up its voice.
        music.Update(0.5f);

        Assert.False(first.IsPlaying);
        Assert.Equal(1, mixer.VoiceCount);
    }

    [Fact]
    public void SynthMusic_LoopsSeamlesslyThroughASource()
    {
        var mixer = new AudioMixer(Rate);
        var stream = new SynthMusicStream(Rate);
        var source = new AudioSource(mixer) { Stream = stream, Loop = true };
        source.Play();
        var output = new SilentAudioOutput();

        // Goes one second past the end of the track. The time keeps counting through the loop, so
        // it reads the track's length plus one.
        output.Pump(mixer, stream.Length + 1);

        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, stream.Length + 0.99f, stream.Length + 1.01f);
    }

    [Fact]
    public void WavFile_StreamsItsSamplesAndEnds()
    {
        string path = Path.Combine(m_folder, "tone.wav");
        // 4800 samples at 24000 Hz last 0.2 s, which the playback check below relies on.
        short[] pcm = Enumerable.Range(0, 4800).Select(i => (short)(Math.Sin(i * 0.05) * 16000)).ToArray();
        WriteWav16(path, pcm, channels: 1, rate: 24000);

        using var stream = new WavFileStream(path);
        Assert.Equal((1, 24000), (stream.Channels, stream.SampleRate));
        // Larger than the file, so the count returned shows where the data really ends.
        var all = new float[6000];
        // The second read must go on where the first stopped; together they give the 4800 samples.
        int read = stream.Read(all.AsSpan(0, 1000)) + stream.Read(all.AsSpan(1000));
        Assert.Equal(4800, read);
        // 16-bit samples are divided by 32768, which maps them to the range from -1 up to just
        // under 1.
        Assert.Equal(pcm[1234] / 32768f, all[1234]);
        stream.Rewind();
        Assert.Equal(10, stream.Read(all.AsSpan(0, 10)));

        var mixer = new AudioMixer(Rate);
        var source = new AudioSource(mixer) { Stream = new WavFileStream(path) };
        source.Play();
        new SilentAudioOutput().Pump(mixer, 0.19f);
        Assert.True(source.IsPlaying);
        // The position is kept by the mixer and not by the output, so a new output carries on:
        // 0.19 + 0.02 s is past the 0.2 s of the file.
        new SilentAudioOutput().Pump(mixer, 0.02f);
        Assert.False(source.IsPlaying);
        // Closes the file by hand, because on Windows an open file would keep Dispose from
        // deleting the folder.
        source.Stream.Dispose();
    }

    [Theory]
    [InlineData("not a wav file at all", "is not a WAV file")]
    [InlineData("RIFF\0\0\0\0WAVEdata\0\0\0\0", "has its data before its format")]
    [InlineData("RIFF\0\0\0\0WAVE", "has no sample data")]
    public void WavFile_BrokenFilesFailClearly(string content, string message)
    {
        string path = Path.Combine(m_folder, "broken.wav");
        // Latin-1 turns each character into one byte, so the zero characters become the size
        // fields of the chunks.
        File.WriteAllBytes(path, System.Text.Encoding.Latin1.GetBytes(content));

        var error = Assert.Throws<InvalidDataException>(() => new WavFileStream(path));
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// Writes interleaved 16-bit PCM. The u8 literals go out as bare bytes, whereas BinaryWriter
    /// would put a length before a string.
    /// </summary>
    private static void WriteWav16(string path, short[] samples, int channels, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        // A chunk the reader has to skip. Its size of 3 is odd, so a padding byte follows that the
        // size does not count; a reader that ignores it would look for the next chunk one byte too
        // early.
        w.Write("LIST"u8); w.Write(3); w.Write((byte)1); w.Write((byte)2); w.Write((byte)3); w.Write((byte)0);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        // Bytes per second, bytes per frame and bits per sample. Mono at 24000 Hz gives 48000, 2
        // and 16.
        w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (short s in samples)
            w.Write(s);
    }
}
