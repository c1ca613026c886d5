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

    /// <summary>The trigger volumes of characters' bodies and heads that shots hit.</summary>
    public const int Hitbox = 10;

    /// <summary>Pickups lying in the arena; the hook may reel onto them.</summary>
    public const int Collectable = 11;

    /// <summary>The match camera's own body, which only the arena stops while it tumbles after a death.</summary>
    public const int Camera = 12;

    /// <summary>What stands on the ground and blocks a line of sight: "Default" and "Ground".</summary>
    public static readonly LayerMask World = LayerMask.Of(Default, Ground);

    /// <summary>What a shot can hit of a character: its body and its hit volumes.</summary>
    public static readonly LayerMask Characters = LayerMask.Of(Player, Hitbox);
}
