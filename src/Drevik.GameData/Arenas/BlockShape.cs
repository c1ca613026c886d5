namespace Drevik.Data.Arenas;

public enum BlockShape
{
    /// <summary>A box of the block's size.</summary>
    Box,

    /// <summary>A ramp: full height at local +Z, zero height at local −Z, flat bottom.</summary>
    Wedge,

    /// <summary>An upright cylinder (local Y axis); its X and Z sizes are the diameter.</summary>
    Cylinder,
}
