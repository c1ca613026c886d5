namespace Drevik.Engine.Audio;

/// <summary>
/// Background music made as it plays: a chord loop of soft pads over a bass pulse, with an optional hat on the
/// off-beats, in stereo. It ends after one pass of the loop, so a looping source plays it seamlessly.
/// </summary>
public sealed class SynthMusicStream : IAudioStream
{
    private const uint NoiseSeed = 0x9E3779B9;

    private readonly MusicScore m_score;
    private readonly float m_beatSeconds;
    private readonly long m_totalFrames;
    private uint m_noise = NoiseSeed;
    private long m_frame;

    public SynthMusicStream(int sampleRate) : this(sampleRate, MusicScore.Default)
    {
    }

    public SynthMusicStream(int sampleRate, MusicScore score)
    {
        if (score.Roots.Length == 0 || score.Roots.Length != score.Minor.Length)
            throw new ArgumentException("Every chord needs a root and a quality", nameof(score));
        SampleRate = sampleRate;
        m_score = score;
        m_beatSeconds = 60f / score.BeatsPerMinute;
        m_totalFrames = (long)(score.Roots.Length * score.BeatsPerChord * m_beatSeconds * sampleRate);
    }

    public string Name => m_score.Name;
    public int Channels => 2;
    public int SampleRate { get; }
    public float Length => (float)m_totalFrames / SampleRate;

    public int Read(Span<float> buffer)
    {
        float chordSeconds = m_beatSeconds * m_score.BeatsPerChord;
        int frames = (int)Math.Min(buffer.Length / 2, m_totalFrames - m_frame);
        for (int i = 0; i < frames; i++, m_frame++)
        {
            float t = (float)m_frame / SampleRate;
            int chord = Math.Min(m_score.Roots.Length - 1, (int)(t / chordSeconds));
            float root = m_score.Roots[chord];
            float chordTime = t - chord * chordSeconds;
            float swell = MathF.Min(1, chordTime * 2) * MathF.Min(1, (chordSeconds - chordTime) * 4);
            float third = m_score.Minor[chord] ? 1.1892f : 1.2599f;

            float left = 0, right = 0;
            foreach (float interval in (ReadOnlySpan<float>)[1f, third, 1.4983f])
            {
                float f = root * 2 * interval;
                // Each voice slightly detuned per side gives the pad its width.
                left += MathF.Sin(2 * MathF.PI * f * 0.998f * t);
                right += MathF.Sin(2 * MathF.PI * f * 1.002f * t);
            }
            float bass = MathF.Sin(2 * MathF.PI * root * t) * MathF.Exp(-(t % m_beatSeconds) * 6);
            float offBeat = (t + m_beatSeconds / 2) % m_beatSeconds;
            float hat = m_score.Hat > 0 ? m_score.Hat * NextNoise() * MathF.Exp(-offBeat * 60) : 0;
            buffer[2 * i] = 0.07f * swell * left + 0.25f * bass + hat;
            buffer[2 * i + 1] = 0.07f * swell * right + 0.25f * bass + hat;
        }
        return frames * 2;
    }

    public void Rewind()
    {
        m_frame = 0;
        m_noise = NoiseSeed;
    }

    public void Dispose()
    {
    }

    private float NextNoise()
    {
        // Xorshift from a fixed seed: the same hats on every pass of the loop.
        m_noise ^= m_noise << 13;
        m_noise ^= m_noise >> 17;
        m_noise ^= m_noise << 5;
        return m_noise / (float)uint.MaxValue * 2 - 1;
    }
}
