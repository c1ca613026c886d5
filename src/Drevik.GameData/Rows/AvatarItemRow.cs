namespace Drevik.GameData.Rows;

/// <summary>A player picture.</summary>
public sealed class AvatarItemRow : CustomizationItemRow;
