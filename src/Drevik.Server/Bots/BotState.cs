using Drevik.Data.Rows;

namespace Drevik.Server.Bots;

/// <summary>
/// What a fighting bot knows of itself and the arena each step: its health, its weapons, the pickups, its hook. The
/// match keeps one per bot and brings it up to date every step rather than making a new one.
/// </summary>
/// <param name="Health">0 to the full health of a spawn.</param>
/// <param name="Weapons">Held weapons and their ammunition.</param>
/// <param name="Selected">The weapon in hand.</param>
/// <param name="Pickups">What lies in the arena now.</param>
/// <param name="Hooked">Its hook is out (flying or reeling).</param>
public sealed record BotState(
    float Health,
    IReadOnlyList<(WeaponRow Weapon, int Ammo)> Weapons,
    int? Selected,
    IReadOnlyList<BotPickup> Pickups,
    bool Hooked)
{
    public float Health { get; set; } = Health;

    public IReadOnlyList<(WeaponRow Weapon, int Ammo)> Weapons { get; set; } = Weapons;

    public int? Selected { get; set; } = Selected;

    public IReadOnlyList<BotPickup> Pickups { get; set; } = Pickups;

    public bool Hooked { get; set; } = Hooked;

    /// <summary>Its part in capture-the-flag, if the match is one.</summary>
    public BotObjective? Objective { get; set; }
}
