namespace Drevik.Engine.Audio;

/// <summary>
/// What a <see cref="SynthMusicStream"/> plays: a chord loop (roots and their qualities), its tempo and how loud a
/// hat marks the off-beats.
/// </summary>
/// <param name="Name">Tells the tracks apart.</param>
/// <param name="Roots">Root frequency of each chord in hertz.</param>
/// <param name="Minor">Per chord: a minor third instead of a major one.</param>
/// <param name="BeatsPerMinute">Tempo of the bass pulse.</param>
/// <param name="BeatsPerChord">How long each chord holds.</param>
/// <param name="Hat">Loudness of the off-beat hat, 0 for none.</param>
public sealed record MusicScore(string Name, float[] Roots, bool[] Minor, float BeatsPerMinute, int BeatsPerChord, float Hat = 0)
{
    /// <summary>A slow four-chord loop: A minor, F, C, G.</summary>
    public static MusicScore Default { get; } = new("loop", [110f, 87.31f, 130.81f, 98f], [true, false, false, false], 120, 8);
}
