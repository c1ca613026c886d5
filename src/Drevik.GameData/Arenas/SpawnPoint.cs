using System.Numerics;

namespace Drevik.Data.Arenas;

/// <summary>Where the server puts a character of a team: anywhere within <see cref="Radius"/> of
/// <see cref="Position"/>, looking within <see cref="AngleSpread"/> degrees around <see cref="Yaw"/>.</summary>
public sealed class SpawnPoint
{
    public required string Name { get; init; }

    /// <summary>0 neutral (practice, free for all), 1 blue, 2 red.</summary>
    public required int Team { get; init; }

    /// <summary>Floor point under the character's feet.</summary>
    public required Vector3 Position { get; init; }

    public required float Yaw { get; init; }

    /// <summary>At least 0.1.</summary>
    public required float Radius { get; init; }

    /// <summary>Whole spread of the initial view, 0 to 360 degrees.</summary>
    public required float AngleSpread { get; init; }

    public const float MinRadius = 0.1f;
    public const float MaxAngleSpread = 360f;
}
