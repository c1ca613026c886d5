namespace Drevik.Engine.Audio;

/// <summary>
/// An output without a device: it mixes as much sound as real time passes and throws it away, so sources
/// start, play and end exactly as they would with speakers.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private const int BlockFrames = 512;

    private readonly float[] m_block = new float[BlockFrames * 2];
    private double m_pendingFrames;

    public void Pump(AudioMixer mixer, float deltaTime)
    {
        m_pendingFrames += Math.Max(0, deltaTime) * mixer.SampleRate;
        while (m_pendingFrames >= 1)
        {
            int frames = (int)Math.Min(BlockFrames, m_pendingFrames);
            mixer.Render(m_block.AsSpan(0, frames * 2));
            m_pendingFrames -= frames;
        }
    }

    public void Dispose()
    {
    }
}
