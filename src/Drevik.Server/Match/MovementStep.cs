using System.Numerics;

namespace Drevik.Server.Match;

/// <summary>
/// A character's move between two of its samples, with what the server knows happened to it meanwhile: where it
/// stood on ground, the pad that threw it, the knockback the server dealt it, whether its hook was pulling.
/// </summary>
/// <param name="From">Feet at the earlier sample.</param>
/// <param name="To">Feet at the later sample.</param>
/// <param name="Seconds">Time between the samples.</param>
public readonly record struct MovementStep(Vector3 From, Vector3 To, float Seconds)
{
    public bool GroundedBefore { get; init; }

    public bool GroundedAfter { get; init; }

    /// <summary>
    /// A wall, slope or edge touched the body at either sample: rubbing along it may have slowed its fall, and a hard
    /// landing on it may have bounced it back up.
    /// </summary>
    public bool Braced { get; init; }

    /// <summary>A pad's throw taken at the start of the move, a velocity change; zero for none.</summary>
    public Vector3 Launch { get; init; }

    /// <summary>Speed of the knockback the server dealt since the earlier sample; zero for none.</summary>
    public float Knockback { get; init; }

    /// <summary>The anchor of the hook out during the move, which pulls toward it and holds gravity off; null for none.</summary>
    public Vector3? Anchor { get; init; }

    public bool Hooked => Anchor is not null;
}
