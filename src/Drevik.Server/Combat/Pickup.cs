using Drevik.Data.Rows;

namespace Drevik.Server.Combat;

/// <summary>What a player gets from a pickup it took.</summary>
/// <param name="ID">The pickup's instance ID.</param>
/// <param name="Row">Its collectable row.</param>
/// <param name="Health">Health added.</param>
/// <param name="NewWeapon">A weapon it did not hold, and the one it gave up for it, if any.</param>
/// <param name="Ammo">The ammunition of the row's weapon afterwards, if it gives ammunition.</param>
public sealed record Pickup(int ID, CollectableRow Row, float Health, (WeaponRow Weapon, int? Replaced)? NewWeapon, int? Ammo);
