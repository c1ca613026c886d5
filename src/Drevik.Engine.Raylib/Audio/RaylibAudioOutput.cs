using Drevik.Engine.Audio;
using Raylib_cs;

namespace Drevik.Engine.Raylib.Audio;

/// <summary>
/// Plays the mix on the sound device through one raylib audio stream, refilled from the frame loop.
/// </summary>
/// <remarks>
/// Two sub-buffers of 2048 frames (about 43 ms each at 48 kHz) keep the device fed down to about 24 frames per
/// second while staying short enough for shots to feel immediate.
/// </remarks>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private const int BufferFrames = 2048;

    private readonly float[] m_block = new float[BufferFrames * 2];
    private AudioStream m_stream;
    private bool m_open;

    private RaylibAudioOutput(AudioStream stream)
    {
        m_stream = stream;
        m_open = true;
    }

    /// <summary>Opens the default sound device; none when the machine has no usable device.</summary>
    public static RaylibAudioOutput? TryOpen(int sampleRate)
    {
        Raylib_cs.Raylib.InitAudioDevice();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            return null;
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        AudioStream stream = Raylib_cs.Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
        {
            Raylib_cs.Raylib.CloseAudioDevice();
            return null;
        }
        Raylib_cs.Raylib.PlayAudioStream(stream);
        return new RaylibAudioOutput(stream);
    }

    public void Pump(AudioMixer mixer, float deltaTime)
    {
        if (!m_open)
            return;
        while (Raylib_cs.Raylib.IsAudioStreamProcessed(m_stream))
        {
            mixer.Render(m_block);
            fixed (float* samples = m_block)
                Raylib_cs.Raylib.UpdateAudioStream(m_stream, samples, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!m_open)
            return;
        m_open = false;
        Raylib_cs.Raylib.UnloadAudioStream(m_stream);
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
