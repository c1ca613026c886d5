namespace Drevik.Engine.Audio;

/// <summary>
/// A second-order low-pass filter (Butterworth response, 12 dB per octave above the cut-off) over
/// interleaved stereo samples.
/// </summary>
public sealed class LowPassFilter
{
    private readonly int m_sampleRate;
    private float m_cutoff;
    private float m_b0, m_b1, m_b2, m_a1, m_a2;
    // Direct form I history per channel: previous two inputs and outputs.
    private float m_x1L, m_x2L, m_y1L, m_y2L, m_x1R, m_x2R, m_y1R, m_y2R;

    public LowPassFilter(int sampleRate, float cutoffHz = 22000)
    {
        m_sampleRate = sampleRate;
        CutoffHz = cutoffHz;
    }

    /// <summary>Cut-off frequency in hertz, kept below the Nyquist frequency.</summary>
    public float CutoffHz
    {
        get => m_cutoff;
        set
        {
            m_cutoff = Math.Clamp(value, 10, m_sampleRate * 0.49f);
            ComputeCoefficients();
        }
    }

    public void Process(Span<float> stereo)
    {
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            float yl = m_b0 * l + m_b1 * m_x1L + m_b2 * m_x2L - m_a1 * m_y1L - m_a2 * m_y2L;
            float yr = m_b0 * r + m_b1 * m_x1R + m_b2 * m_x2R - m_a1 * m_y1R - m_a2 * m_y2R;
            m_x2L = m_x1L; m_x1L = l; m_y2L = m_y1L; m_y1L = yl;
            m_x2R = m_x1R; m_x1R = r; m_y2R = m_y1R; m_y1R = yr;
            stereo[i] = yl;
            stereo[i + 1] = yr;
        }
    }

    private void ComputeCoefficients()
    {
        // Bilinear-transformed analogue prototype with Q = 1/sqrt(2).
        float w = 2 * MathF.PI * m_cutoff / m_sampleRate;
        float alpha = MathF.Sin(w) / (2 * MathF.Sqrt(0.5f));
        float cos = MathF.Cos(w);
        float a0 = 1 + alpha;
        m_b0 = (1 - cos) / 2 / a0;
        m_b1 = (1 - cos) / a0;
        m_b2 = m_b0;
        m_a1 = -2 * cos / a0;
        m_a2 = (1 - alpha) / a0;
    }
}
