using System.Numerics;

namespace Drevik.Data.Arenas;

/// <summary>The stand where a team's flag rests while it is at home.</summary>
public sealed class FlagSpawn
{
    /// <summary>Owning team: 1 blue, 2 red.</summary>
    public required int Team { get; init; }

    /// <summary>Floor point of the stand.</summary>
    public required Vector3 Position { get; init; }
}
