using Drevik.Data.Rows;

namespace Drevik.Client.Match;

/// <summary>One gun held by one character: its table row and its ammunition.</summary>
public sealed class Weapon(Player player, WeaponRow data, int ammo)
{
    /// <summary>A held weapon's ammunition changed (holder, weapon ID, ammunition).</summary>
    public static event Action<Player, int, int>? OnAmmoChanged;

    public WeaponRow Data { get; } = data;

    public Player Player { get; } = player;

    public int Ammo { get; private set; } = ammo;

    /// <summary>In hand (drawn) rather than put away.</summary>
    public bool IsSelected { get; private set; }

    public bool IsDestroyed { get; private set; }

    public void Select(bool selected) => IsSelected = selected;

    public void SetAmmo(int ammo)
    {
        Ammo = ammo;
        OnAmmoChanged?.Invoke(Player, Data.ID, ammo);
    }

    /// <summary>Takes the weapon out of the character's hands for good.</summary>
    public void Destroy()
    {
        IsSelected = false;
        IsDestroyed = true;
    }
}
