namespace Drevik.Data.Rows;

/// <summary>A frame drawn around the player picture.</summary>
public sealed class AvatarFrameItemRow : CustomizationItemRow;
