namespace Drevik.Data.Arenas;

/// <summary>A named surface of the arena palette; blocks refer to it by name.</summary>
public sealed class ArenaMaterial
{
    public required ArenaColor Color { get; init; }

    /// <summary>Drawn unlit at full colour: light strips, signs, glowing pipes.</summary>
    public bool Emissive { get; init; }
}
