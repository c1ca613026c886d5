namespace Drevik.Engine.Audio;

/// <summary>Where the mixed sound goes: a sound device, or nowhere (headless, CI).</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Pulls from the mixer what the output needs for the time that passed; once per frame.</summary>
    void Pump(AudioMixer mixer, float deltaTime);
}
