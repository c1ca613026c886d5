using Drevik.Data.Rows;

namespace Drevik.Gameplay;

/// <summary>How much a weapon's hit takes: the rules the shooter's client reports by and the server checks by.</summary>
public static class WeaponDamage
{
    public const float HeadshotFactor = 1.5f;

    /// <summary>A hit's damage, half as much again for a head shot, in whole points rounded toward zero.</summary>
    public static int Hit(int damage, bool headShot) => headShot ? (int)(damage * HeadshotFactor) : damage;

    /// <summary>
    /// The share of a blast's full strength at <paramref name="distance"/> from its centre (to the nearest point of what
    /// is hit): all of it with constant falloff or no radius; with linear falloff it fades to nothing at the radius.
    /// </summary>
    public static float AreaShare(WeaponRow weapon, float distance)
    {
        float radius = weapon.AoERadius ?? 0f;
        if (weapon.AoEFalloff != WeaponRow.AoEFalloffType.Linear || radius <= 0f)
        {
            return 1f;
        }

        return 1f - Math.Clamp(distance / radius, 0f, 1f);
    }

    /// <summary>Something <paramref name="distance"/> from a blast's centre (its nearest point) is inside the blast.</summary>
    public static bool InBlast(WeaponRow weapon, float distance) => distance < (weapon.AoERadius ?? 0f);

    /// <summary>A blast's damage at <paramref name="distance"/>, whole points rounded toward zero.</summary>
    public static int Area(WeaponRow weapon, float distance) => (int)(weapon.Damage * AreaShare(weapon, distance));
}
