namespace Drevik.Data.Arenas;

/// <summary>What a collectable spot offers, as a hint for layout checks and the viewer; the collectable
/// type id is what the server spawns.</summary>
public enum CollectableKind
{
    Health,
    Ammo,
    Weapon,
}
