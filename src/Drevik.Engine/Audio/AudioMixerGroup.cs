namespace Drevik.Engine.Audio;

/// <summary>
/// A bus of the mixer: the sounds routed to it and its child groups are summed, filtered by its optional
/// low-pass effect, scaled by its volume and passed to its parent.
/// </summary>
public sealed class AudioMixerGroup
{
    internal float[] Buffer = [];
    internal float AppliedGain;

    internal AudioMixerGroup(string name, AudioMixerGroup? parent)
    {
        Name = name;
        Parent = parent;
        AppliedGain = 1;
    }

    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>Volume in decibels; 0 passes the sound unchanged, -80 silences it.</summary>
    public float VolumeDb { get; set; }

    public LowPassFilter? LowPass { get; internal set; }

    /// <summary>The linear gain from this group to the output, through every parent.</summary>
    public float EffectiveGain => Decibels.ToGain(VolumeDb) * (Parent?.EffectiveGain ?? 1);
}
