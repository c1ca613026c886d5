using Drevik.Data.Rows;

namespace Drevik.Client.Match.Weapons;

/// <summary>How much of a blast reaches what stands some way from its centre.</summary>
public static class AreaDamage
{
    /// <summary>
    /// The share of full strength at <paramref name="distance"/> from the centre (to the nearest point of what is hit):
    /// all of it with constant falloff or no radius; with linear falloff it fades to nothing at the radius.
    /// </summary>
    public static float Share(WeaponRow weapon, float distance)
    {
        float radius = weapon.AoERadius ?? 0f;
        if (weapon.AoEFalloff != WeaponRow.AoEFalloffType.Linear || radius <= 0f)
            return 1f;
        return 1f - Math.Clamp(distance / radius, 0f, 1f);
    }

    /// <summary>The damage at <paramref name="distance"/>, whole points rounded toward zero.</summary>
    public static int Damage(WeaponRow weapon, float distance) => (int)(weapon.Damage * Share(weapon, distance));
}
