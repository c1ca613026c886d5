using System.Numerics;

namespace Drevik.Data.Arenas;

/// <summary>A round launch pad: a character entering it loses its vertical velocity and receives
/// <see cref="Force"/> as an ordinary force for one fixed step.</summary>
public sealed class JumpPad
{
    public required string Name { get; init; }

    /// <summary>Floor point at the pad's centre.</summary>
    public required Vector3 Position { get; init; }

    /// <summary>Radius of the trigger volume, which rises <see cref="TriggerHeight"/> above the floor.</summary>
    public required float Radius { get; init; }

    /// <summary>The pad's force; its direction is the pad's up axis.</summary>
    public required Vector3 Force { get; init; }

    public const float TriggerHeight = 1f;

    /// <summary>How far below the pad's floor feet may be and still stand in it: a resting body sinks into the floor a little.</summary>
    public const float TriggerDepth = 0.2f;

    /// <summary>The velocity change one fixed step of the force gives a body of the given mass.</summary>
    public Vector3 LaunchVelocity(float fixedStep, float mass) => Force * (fixedStep / mass);

    public bool Contains(Vector3 point)
    {
        var offset = point - Position;
        return offset.Y >= -TriggerDepth && offset.Y <= TriggerHeight
            && offset.X * offset.X + offset.Z * offset.Z <= Radius * Radius;
    }
}
