namespace Drevik.Engine.Audio;

/// <summary>A sound read piece by piece as it plays (music), instead of held whole in memory.</summary>
public interface IAudioStream : IDisposable
{
    int Channels { get; }
    int SampleRate { get; }

    /// <summary>Fills the buffer with interleaved samples; returns how many were written, 0 at the end.</summary>
    int Read(Span<float> buffer);

    /// <summary>Goes back to the start, for looping.</summary>
    void Rewind();
}
