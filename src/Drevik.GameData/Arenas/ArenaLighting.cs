using System.Numerics;

namespace Drevik.Data.Arenas;

/// <summary>Hints for the flat-shaded look: one sun, an ambient term, a sky gradient and distance fog.</summary>
public sealed class ArenaLighting
{
    /// <summary>Direction the sunlight travels (pointing down into the arena).</summary>
    public required Vector3 SunDirection { get; init; }
    public required ArenaColor SunColor { get; init; }
    public required ArenaColor Ambient { get; init; }
    public required ArenaColor SkyTop { get; init; }
    public required ArenaColor SkyHorizon { get; init; }
    public required ArenaColor Fog { get; init; }

    /// <summary>Distance at which geometry has faded fully into the fog colour.</summary>
    public required float FogDistance { get; init; }
}
