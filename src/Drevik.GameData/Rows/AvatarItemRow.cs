namespace Drevik.Data.Rows;

/// <summary>A player picture.</summary>
public sealed class AvatarItemRow : CustomizationItemRow;
