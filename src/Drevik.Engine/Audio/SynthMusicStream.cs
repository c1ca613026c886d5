namespace Drevik.Engine.Audio;

/// <summary>
/// Background music made as it plays: a slow four-chord loop of soft pads over a bass pulse, in stereo.
/// It ends after one pass of the loop, so a looping source plays it seamlessly.
/// </summary>
public sealed class SynthMusicStream : IAudioStream
{
    private const float BeatSeconds = 0.5f;
    private const int BeatsPerChord = 8;

    // Root frequencies of the chords (A minor, F, C, G) and their intervals as frequency ratios.
    private static readonly float[] s_roots = [110f, 87.31f, 130.81f, 98f];
    private static readonly float[] s_minor = [1f, 1.1892f, 1.4983f];
    private static readonly float[] s_major = [1f, 1.2599f, 1.4983f];

    private readonly long m_totalFrames;
    private long m_frame;

    public SynthMusicStream(int sampleRate)
    {
        SampleRate = sampleRate;
        m_totalFrames = (long)(s_roots.Length * BeatsPerChord * BeatSeconds * sampleRate);
    }

    public int Channels => 2;
    public int SampleRate { get; }
    public float Length => (float)m_totalFrames / SampleRate;

    public int Read(Span<float> buffer)
    {
        int frames = (int)Math.Min(buffer.Length / 2, m_totalFrames - m_frame);
        for (int i = 0; i < frames; i++, m_frame++)
        {
            float t = (float)m_frame / SampleRate;
            int chord = (int)(t / (BeatSeconds * BeatsPerChord)) % s_roots.Length;
            float root = s_roots[chord];
            float[] intervals = chord == 0 ? s_minor : s_major;
            float chordTime = t % (BeatSeconds * BeatsPerChord);
            float swell = MathF.Min(1, chordTime * 2) * MathF.Min(1, (BeatSeconds * BeatsPerChord - chordTime) * 4);

            float left = 0, right = 0;
            for (int n = 0; n < intervals.Length; n++)
            {
                float f = root * 2 * intervals[n];
                // Each voice slightly detuned per side gives the pad its width.
                left += MathF.Sin(2 * MathF.PI * f * 0.998f * t);
                right += MathF.Sin(2 * MathF.PI * f * 1.002f * t);
            }
            float beat = t % BeatSeconds;
            float bass = MathF.Sin(2 * MathF.PI * root * t) * MathF.Exp(-beat * 6);
            buffer[2 * i] = 0.07f * swell * left + 0.25f * bass;
            buffer[2 * i + 1] = 0.07f * swell * right + 0.25f * bass;
        }
        return frames * 2;
    }

    public void Rewind() => m_frame = 0;

    public void Dispose()
    {
    }
}
