using Drevik.Data.Arenas;
using Drevik.Data.Rows;

namespace Drevik.Gameplay;

/// <summary>What a character can do under these rules, for the arena checks and the bots' navigation.</summary>
public static class CharacterLimits
{
    /// <summary>The limits of the shipped movement tuning (its jump and hook values as the tables ship them).</summary>
    public static MovementLimits Default { get; } = new()
    {
        Gravity = ArenaPhysics.Gravity,
        Drag = CharacterMotor.Drag,
        CharacterRadius = CharacterBody.Radius,
        EyeHeight = CharacterBody.EyeHeight,
        MinGroundNormalY = CharacterBody.MinGroundNormalY,
        HookReelHeight = HookMotion.LedgeOffset.Y,
        HookReleaseDistance = HookMotion.ReleaseDistance,
    };

    /// <summary>The limits under the movement tuning of a config row (its jump and hook values).</summary>
    public static MovementLimits For(ConfigRow config) =>
        Default with { JumpSpeed = config.JumpForce, HookMaxDistance = config.HookMaxDistance };
}
