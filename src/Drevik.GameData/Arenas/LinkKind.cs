namespace Drevik.Data.Arenas;

/// <summary>How a bot moves along a waypoint link. Flags, so a bot can state which kinds it may use.</summary>
[Flags]
public enum LinkKind
{
    None = 0,

    /// <summary>Run along the floor, ramps and small steps included. Both ways unless one-way.</summary>
    Walk = 1,

    /// <summary>Jump across a gap or up a ledge. Both ways unless one-way.</summary>
    Jump = 2,

    /// <summary>Step off an edge and fall. Always one way.</summary>
    Drop = 4,

    /// <summary>Step onto a jump pad at the start and fly to the end. Always one way.</summary>
    JumpPad = 8,

    /// <summary>Hook the link's anchor and reel in. Always one way.</summary>
    Hook = 16,

    All = Walk | Jump | Drop | JumpPad | Hook,
}
