using System.Numerics;

namespace Drevik.Server.Bots;

/// <summary>What a bot does in one fixed step, as a player's controls would.</summary>
/// <param name="Stick">x right, y forward, length at most 1; null while released.</param>
/// <param name="Jump">The jump button is held.</param>
/// <param name="Yaw">View yaw in degrees as the client reports it: 0 looks along -Z, 90 along -X.</param>
/// <param name="Pitch">View pitch in degrees, negative looking up.</param>
public readonly record struct BotInput(Vector2? Stick, bool Jump, float Yaw, float Pitch)
{
    /// <summary>The weapon it wants in hand.</summary>
    public int? Weapon { get; init; }

    /// <summary>The fire button is held (the shot goes along the view).</summary>
    public bool Fire { get; init; }

    /// <summary>Shoots the hook at this point.</summary>
    public Vector3? HookAt { get; init; }

    /// <summary>Lets the hook go.</summary>
    public bool ReleaseHook { get; init; }

    /// <summary>Takes the pickup with this ID, standing on it.</summary>
    public int? PickUp { get; init; }
}
