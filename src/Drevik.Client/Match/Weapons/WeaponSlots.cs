namespace Drevik.Client.Match.Weapons;

/// <summary>
/// The held weapons in the order the weapon bar shows them, and what choosing a slot does: with a pickup on offer it
/// gives up that slot's weapon for it, otherwise it takes that weapon into hand.
/// </summary>
public static class WeaponSlots
{
    public static Weapon? At(Player player, int slot) => slot >= 0 && slot < player.Weapons.Count
        ? player.Weapons.Values.ElementAt(slot)
        : null;

    public static void Choose(LocalPlayer local, int slot)
    {
        if (At(local, slot) is not { } weapon)
            return;
        if (local.PendingCollectable != null)
            local.CollectPending(weapon.Data.ID);
        else if (local.SelectedWeapon != weapon)
            local.SelectWeapon(weapon.Data.ID);
    }

    /// <summary>The next (or previous, with a negative step) held weapon into hand, round the bar.</summary>
    public static void Cycle(LocalPlayer local, int step)
    {
        int count = local.Weapons.Count;
        if (count < 2)
            return;
        int current = local.SelectedWeapon is { } held ? IndexOf(local, held) : -1;
        int next = ((current + step) % count + count) % count;
        local.SelectWeapon(At(local, next)!.Data.ID);
    }

    private static int IndexOf(Player player, Weapon weapon)
    {
        int i = 0;
        foreach (Weapon held in player.Weapons.Values)
        {
            if (held == weapon)
                return i;
            i++;
        }
        return -1;
    }
}
