using Drevik.Data.Rows;

namespace Drevik.Data.Arenas;

/// <summary>What a character can do, as far as arena layout and bot navigation need to know: the reach
/// of a jump, the size of the body, the hook's range.</summary>
/// <remarks><see cref="Default"/> follows the shipped movement tuning and the engine's physics settings; the
/// pads' forces in the shipped arenas are tuned for <see cref="CharacterMass"/>, <see cref="Drag"/> and <see cref="FixedStep"/>.</remarks>
public sealed record MovementLimits
{
    public static MovementLimits Default { get; } = new();

    /// <summary>The limits under the movement tuning of a config row (its jump and hook values).</summary>
    public static MovementLimits For(ConfigRow config) =>
        Default with { JumpSpeed = config.JumpForce, HookMaxDistance = config.HookMaxDistance };

    /// <summary>Downward acceleration, units per second squared.</summary>
    public float Gravity { get; init; } = 9.81f;

    /// <summary>Duration of one physics step in seconds.</summary>
    public float FixedStep { get; init; } = 0.02f;

    public float CharacterMass { get; init; } = 1f;

    /// <summary>The character body's linear drag, per second: it slows every flight, a pad's throw too.</summary>
    public float Drag { get; init; } = 0.5f;
    public float CharacterRadius { get; init; } = 0.5f;
    public float CharacterHeight { get; init; } = 2f;

    /// <summary>Height of the camera above the feet.</summary>
    public float EyeHeight { get; init; } = 1.6f;

    /// <summary>Highest ledge the body walks over without jumping.</summary>
    public float StepHeight { get; init; } = 0.5f;

    /// <summary>Cosine of the steepest walkable slope (45 degrees).</summary>
    public float MinGroundNormalY { get; init; } = 0.70710677f;

    /// <summary>Upward velocity change of a jump, units per second.</summary>
    public float JumpSpeed { get; init; } = 6.8f;

    /// <summary>Highest ledge a jump link may climb: the jump's apex less room for the feet to clear the edge.</summary>
    public float MaxJumpRise => JumpSpeed * JumpSpeed / (2f * Gravity) - 0.5f;

    /// <summary>Widest horizontal gap a jump link may cross.</summary>
    public float MaxJumpDistance { get; init; } = 6f;

    public float HookMaxDistance { get; init; } = 48f;

    /// <summary>The hook reels toward a point this far above its anchor.</summary>
    public float HookReelHeight { get; init; } = 2f;

    /// <summary>The hook lets go when the body comes this close to the point it reels toward.</summary>
    public float HookReleaseDistance { get; init; } = 2f;
}
