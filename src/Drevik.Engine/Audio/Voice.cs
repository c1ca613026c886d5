/*
 * Turns one clip or stream into stereo frames at the mixer's rate and adds them to a shared
 * buffer. ForClip and ForStream set exactly one of m_clip and m_stream, and TryRead picks its
 * reader by which one is set. For each output frame MixInto reads an interpolated sample at
 * m_position, scales it by the source's gains and moves on by a pitch-scaled step. Position, chunk
 * and last gains carry over between calls, so blocks must be mixed in playing order.
 */
namespace Drevik.Engine.Audio;

/// <summary>One sound being played: a read position in a clip or a stream, resampled to the mixer's rate.</summary>
internal sealed class Voice
{
    private const int StreamChunkFrames = 1024;

    private readonly AudioSource m_source;
    private readonly AudioClip? m_clip;
    private readonly IAudioStream? m_stream;
    private readonly float m_volumeScale;
    private readonly bool m_oneShot;
    private readonly double m_rateRatio;
    private readonly int m_channels;

    // Clip: frame position. Stream: position inside m_chunk, whose frame 0 is the previous chunk's last frame.
    private double m_position;
    private long m_framesPlayed;
    private readonly float[]? m_chunk;
    private int m_chunkFrames;
    /// <summary>
    /// Negative means nothing has been mixed yet: the first block then starts at its target gain
    /// instead of ramping.
    /// </summary>
    private float m_lastGainLeft = -1, m_lastGainRight = -1;

    private Voice(AudioSource source, AudioClip? clip, IAudioStream? stream, float volumeScale, bool oneShot, int mixerRate)
    {
        m_source = source;
        m_clip = clip;
        m_stream = stream;
        m_volumeScale = volumeScale;
        m_oneShot = oneShot;
        int rate = clip?.SampleRate ?? stream!.SampleRate;
        m_channels = clip?.Channels ?? stream!.Channels;
        // Source frames per output frame: a 22050 Hz clip in a 44100 Hz mixer gives 0.5, so each
        // source frame spans two output frames.
        m_rateRatio = (double)rate / mixerRate;
        if (stream is not null)
        {
            // One frame more than a read delivers, because frame 0 holds the carried-over frame.
            m_chunk = new float[(StreamChunkFrames + 1) * m_channels];
            // Counts just the carried frame, silent at first, so the first TryReadStream call has
            // to refill.
            m_chunkFrames = 1;
        }
    }

    public static Voice ForClip(AudioSource source, AudioClip clip, float volumeScale, bool oneShot, int mixerRate) =>
        new(source, clip, null, volumeScale, oneShot, mixerRate);

    public static Voice ForStream(AudioSource source, IAudioStream stream, int mixerRate) =>
        new(source, null, stream, 1, false, mixerRate);

    public AudioSource Source => m_source;
    public AudioMixerGroup Group => m_source.OutputGroup;
    /// <summary>
    /// The source rate cancels out, leaving output frames divided by the mixer rate: time spent
    /// playing, which pitch does not change and looping does not reset.
    /// </summary>
    public float Seconds => (float)(m_framesPlayed * m_rateRatio / (m_clip?.SampleRate ?? m_stream!.SampleRate));

    private bool Loops => !m_oneShot && m_source.Loop;

    /// <summary>Adds the next frames into the stereo buffer; false once the sound has ended.</summary>
    public bool MixInto(Span<float> stereo, AudioListener listener)
    {
        (float left, float right) = m_source.Gains(listener);
        left *= m_volumeScale;
        right *= m_volumeScale;
        if (m_lastGainLeft < 0)
            (m_lastGainLeft, m_lastGainRight) = (left, right);
        int frames = stereo.Length / 2;
        // The lower bound on pitch keeps the position moving forward, so a zero or negative pitch
        // cannot stall the voice or run before the first frame.
        double step = m_rateRatio * Math.Max(0.01f, m_source.Pitch);
        bool alive = true;
        for (int i = 0; i < frames; i++)
        {
            if (!TryRead(out float l, out float r))
            {
                alive = false;
                break;
            }
            // Ramp gain changes over the block so moving sources and volume changes do not click.
            float t = (float)(i + 1) / frames;
            stereo[2 * i] += l * (m_lastGainLeft + (left - m_lastGainLeft) * t);
            stereo[2 * i + 1] += r * (m_lastGainRight + (right - m_lastGainRight) * t);
            m_position += step;
            m_framesPlayed++;
        }
        (m_lastGainLeft, m_lastGainRight) = (left, right);
        return alive;
    }

    private bool TryRead(out float left, out float right)
    {
        return m_clip is not null ? TryReadClip(out left, out right) : TryReadStream(out left, out right);
    }

    private bool TryReadClip(out float left, out float right)
    {
        AudioClip clip = m_clip!;
        int count = clip.FrameCount;
        if (m_position >= count)
        {
            if (!Loops || count == 0)
            {
                left = right = 0;
                return false;
            }
            // The remainder keeps the overshoot, so the loop stays in time: position 100.25 in a
            // 100-frame clip becomes 0.25.
            m_position %= count;
        }
        int index = (int)m_position;
        float frac = (float)(m_position - index);
        // The last frame blends into frame 0 when looping, and otherwise into itself, which avoids
        // reading past the end.
        int next = index + 1 < count ? index + 1 : Loops ? 0 : index;
        Sample(clip.Samples, index, next, frac, out left, out right);
        return true;
    }

    private bool TryReadStream(out float left, out float right)
    {
        // Interpolation needs the frame after the position as well. This is a loop because a short
        // read or a high pitch can leave the position beyond the new chunk too.
        while (m_position + 1 >= m_chunkFrames)
        {
            if (!RefillChunk())
            {
                left = right = 0;
                return false;
            }
        }
        int index = (int)m_position;
        Sample(m_chunk!, index, index + 1, (float)(m_position - index), out left, out right);
        return true;
    }

    private bool RefillChunk()
    {
        float[] chunk = m_chunk!;
        int ch = m_channels;
        // Keep the last frame so interpolation runs smoothly across chunk edges.
        Array.Copy(chunk, (m_chunkFrames - 1) * ch, chunk, 0, ch);
        // Moves the position along with the kept frame: with 1025 frames held, 1024.5 becomes 0.5,
        // halfway between the old last frame and the first new one.
        m_position -= m_chunkFrames - 1;
        Span<float> target = chunk.AsSpan(ch, StreamChunkFrames * ch);
        int read = m_stream!.Read(target);
        // Rewinds once per refill, so a stream that is still empty after it ends the voice instead
        // of looping forever.
        if (read == 0 && Loops)
        {
            m_stream.Rewind();
            read = m_stream.Read(target);
        }
        m_chunkFrames = 1 + read / ch;
        return read > 0;
    }

    private void Sample(float[] samples, int index, int next, float frac, out float left, out float right)
    {
        if (m_channels == 1)
        {
            left = right = samples[index] + (samples[next] - samples[index]) * frac;
            return;
        }
        left = samples[2 * index] + (samples[2 * next] - samples[2 * index]) * frac;
        right = samples[2 * index + 1] + (samples[2 * next + 1] - samples[2 * index + 1]) * frac;
    }
}
