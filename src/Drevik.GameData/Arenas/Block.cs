using System.Numerics;
using System.Text.Json.Serialization;

namespace Drevik.Data.Arenas;

/// <summary>One solid piece of arena geometry: a static collider and a lit, flat-shaded mesh.</summary>
public sealed class Block
{
    /// <summary>Optional name, used in error messages and by the viewer.</summary>
    public string? Id { get; init; }

    public BlockShape Shape { get; init; } = BlockShape.Box;

    public required Vector3 Center { get; init; }

    /// <summary>Full extent along the block's local axes.</summary>
    public required Vector3 Size { get; init; }

    /// <summary>Euler angles in degrees: roll about Z first, then pitch about X, then yaw about Y.</summary>
    public Vector3 Rotation { get; init; }

    /// <summary>Name of an entry of the arena's material palette.</summary>
    public required string Material { get; init; }

    [JsonIgnore]
    public Quaternion Orientation => Angles.ToQuaternion(Rotation);

    /// <summary>Maps a point of the block's local frame (origin at the centre) into the world.</summary>
    public Vector3 ToWorld(Vector3 local) => Center + Vector3.Transform(local, Orientation);
}
