/*
 * Mixes one block in three passes: clear the group buffers, mix each voice into its group's
 * buffer, then filter, scale and add each group to its parent until the master holds the sum.
 * AppliedGain carries each group's last gain into the next block, so a volume change glides
 * instead of jumping.
 */
namespace Drevik.Engine.Audio;

public sealed partial class AudioMixer
{
    /// <summary>Renders the next frames as interleaved stereo into the buffer, overwriting it.</summary>
    public void Render(Span<float> stereo)
    {
        foreach (AudioMixerGroup group in m_groups)
        {
            // Buffers only grow, so one may be longer than this block; hence the slices to
            // stereo.Length.
            if (group.Buffer.Length < stereo.Length)
                group.Buffer = new float[stereo.Length];
            group.Buffer.AsSpan(0, stereo.Length).Clear();
        }

        for (int i = m_voices.Count - 1; i >= 0; i--)
        {
            Voice voice = m_voices[i];
            // False means the voice is finished; walking backwards, its removal shifts only voices
            // already mixed.
            if (!voice.MixInto(voice.Group.Buffer.AsSpan(0, stereo.Length), Listener))
            {
                m_voices.RemoveAt(i);
                voice.Source.VoiceEnded(voice);
            }
        }

        // Groups are created after their parents, so walking backwards finishes every child first.
        for (int g = m_groups.Count - 1; g >= 0; g--)
        {
            AudioMixerGroup group = m_groups[g];
            Span<float> buffer = group.Buffer.AsSpan(0, stereo.Length);
            group.LowPass?.Process(buffer);
            float gain = Decibels.ToGain(group.VolumeDb);
            ApplyGainRamp(buffer, group.AppliedGain, gain);
            group.AppliedGain = gain;
            if (group.Parent is { } parent)
                Add(parent.Buffer.AsSpan(0, stereo.Length), buffer);
        }
        Master.Buffer.AsSpan(0, stereo.Length).CopyTo(stereo);
    }

    private static void ApplyGainRamp(Span<float> stereo, float from, float to)
    {
        int frames = stereo.Length / 2;
        if (from == to)
        {
            for (int i = 0; i < stereo.Length; i++)
                stereo[i] *= to;
            return;
        }
        for (int i = 0; i < frames; i++)
        {
            // Counting from i + 1 makes the last frame land on the target: 1 to 0 over four frames
            // gives 0.75, 0.5, 0.25, 0.
            float gain = from + (to - from) * (i + 1) / frames;
            stereo[2 * i] *= gain;
            stereo[2 * i + 1] *= gain;
        }
    }

    private static void Add(Span<float> target, ReadOnlySpan<float> source)
    {
        for (int i = 0; i < target.Length; i++)
            target[i] += source[i];
    }
}
