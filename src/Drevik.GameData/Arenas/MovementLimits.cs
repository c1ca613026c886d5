namespace Drevik.Data.Arenas;

/// <summary>What a character can do, as far as arena layout and bot navigation need to know: the reach
/// of a jump, the size of the body, the hook's range.</summary>
/// <remarks>The game's own limits come from its gameplay rules, which fill in what they hold (gravity, the body, the
/// eye, the hook's reel); the pads' forces in the shipped arenas are tuned for <see cref="CharacterMass"/>,
/// <see cref="Drag"/> and <see cref="FixedStep"/>.</remarks>
public sealed record MovementLimits
{
    /// <summary>Downward acceleration, units per second squared.</summary>
    public required float Gravity { get; init; }

    /// <summary>Duration of one physics step in seconds.</summary>
    public float FixedStep { get; init; } = 0.02f;

    public float CharacterMass { get; init; } = 1f;

    /// <summary>The character body's linear drag, per second: it slows every flight, a pad's throw too.</summary>
    public required float Drag { get; init; }

    public required float CharacterRadius { get; init; }

    public float CharacterHeight { get; init; } = 2f;

    /// <summary>Height of the camera above the feet.</summary>
    public required float EyeHeight { get; init; }

    /// <summary>Highest ledge the body walks over without jumping.</summary>
    public float StepHeight { get; init; } = 0.5f;

    /// <summary>Cosine of the steepest walkable slope (45 degrees).</summary>
    public required float MinGroundNormalY { get; init; }

    /// <summary>Upward velocity change of a jump, units per second.</summary>
    public float JumpSpeed { get; init; } = 6.8f;

    /// <summary>Highest ledge a jump link may climb: the jump's apex less room for the feet to clear the edge.</summary>
    public float MaxJumpRise => JumpSpeed * JumpSpeed / (2f * Gravity) - 0.5f;

    /// <summary>Widest horizontal gap a jump link may cross.</summary>
    public float MaxJumpDistance { get; init; } = 6f;

    public float HookMaxDistance { get; init; } = 48f;

    /// <summary>The hook reels toward a point this far above its anchor.</summary>
    public required float HookReelHeight { get; init; }

    /// <summary>The hook lets go when the body comes this close to the point it reels toward.</summary>
    public required float HookReleaseDistance { get; init; }
}
