using Drevik.Engine.Physics;

namespace Drevik.Client.Match;

/// <summary>The physics layers of a match scene.</summary>
public static class MatchLayers
{
    /// <summary>Anything not placed on another layer.</summary>
    public const int Default = 0;

    /// <summary>The arena's static geometry.</summary>
    public const int Ground = 8;

    /// <summary>Characters' bodies.</summary>
    public const int Player = 9;

    /// <summary>What stands on the ground and blocks a line of sight: "Default" and "Ground".</summary>
    public static readonly LayerMask World = LayerMask.Of(Default, Ground);
}
