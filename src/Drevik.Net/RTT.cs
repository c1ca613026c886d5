namespace Drevik.Net;

/// <summary>
/// Running round-trip estimate of one connection: the mean of the first 20 samples, then an
/// exponential moving average giving each new sample 2 %.
/// </summary>
/// <remarks>Not synchronised inside: callers lock the object itself.</remarks>
public sealed class RTT
{
    private const uint AveragedSamples = 20;
    private const double OldEstimateWeight = 0.98;
    private const double NewSampleWeight = 0.02;

    private uint m_samples;
    private NanoTime m_rtt;

    public bool Ready => m_samples != 0;

    public NanoTime Estimate => m_rtt;

    public void AddSample(NanoTime sample)
    {
        uint n = m_samples;
        double estimate = n < AveragedSamples
            ? (n * (double)m_rtt.Ticks + sample.Ticks) / (n + 1)
            : OldEstimateWeight * m_rtt.Ticks + NewSampleWeight * sample.Ticks;
        m_rtt = new NanoTime((long)estimate);
        m_samples = n + 1;
    }
}
