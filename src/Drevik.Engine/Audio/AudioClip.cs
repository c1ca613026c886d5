/*
 * Checks channel count and rate on construction, so the frame count and length derived from them
 * never divide by zero; the sample array is kept, not copied.
 */
namespace Drevik.Engine.Audio;

/// <summary>A sound held whole in memory: float samples, interleaved when stereo.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        if (channels is not (1 or 2))
            throw new ArgumentException($"Clip '{name}' has {channels} channels; only mono and stereo play", nameof(channels));
        if (sampleRate <= 0)
            throw new ArgumentException($"Clip '{name}' has no sample rate", nameof(sampleRate));
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>
    /// One frame holds a sample per channel: 96000 stereo samples make 48000 frames, one second at
    /// 48000 Hz.
    /// </summary>
    public int FrameCount => Samples.Length / Channels;
    public float Length => (float)FrameCount / SampleRate;
}
