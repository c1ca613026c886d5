namespace Drevik.Client.Services;

/// <summary>
/// How one sound plays: the clips it picks from (by name, see <see cref="EffectClips"/>), its volume and pitch, how
/// positional it is and where it has faded out.
/// </summary>
/// <param name="Clips">One is chosen at random for each play; never empty.</param>
/// <param name="Volume">0.01 to 1.</param>
/// <param name="SpatialBlend">0 plays flat, 1 fully positional.</param>
/// <param name="Falloff">Distance at which a positional sound has faded out.</param>
/// <param name="Pitch">Playback rate: above 1 higher and shorter.</param>
/// <param name="PitchJitter">Each play's pitch varies by up to this much either way, so repeats do not drone.</param>
public sealed record SFXConfig(
    IReadOnlyList<string> Clips,
    float Volume = 1f,
    float SpatialBlend = 1f,
    float Falloff = 60f,
    float Pitch = 1f,
    float PitchJitter = 0f)
{
    public SFXConfig(string clip, float volume = 1f, float spatialBlend = 1f, float falloff = 60f, float pitch = 1f, float pitchJitter = 0f)
        : this([clip], volume, spatialBlend, falloff, pitch, pitchJitter)
    {
    }
}
