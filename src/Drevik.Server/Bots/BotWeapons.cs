using Drevik.Data.Rows;

namespace Drevik.Server.Bots;

/// <summary>
/// Which weapon suits a fight at a distance: rays only within their range, the scattergun up close, the slow rail far
/// off, blasts at middle range (never at the bot's own feet), the carbine everywhere a little.
/// </summary>
public static class BotWeapons
{
    /// <summary>How much better one weapon must be before a bot changes to it.</summary>
    public const float SwitchMargin = 1.3f;

    /// <summary>How well <paramref name="weapon"/> fights at <paramref name="distance"/>; 0 when it cannot.</summary>
    public static float Score(WeaponRow weapon, float distance)
    {
        if (weapon.MaxRange is { } range)
        {
            if (distance > range)
            {
                return 0f;
            }

            // Short rays hit hard up close; the long slow one is for picking off the far.
            return range < 16f ? 3f - distance / range
                : range < 40f ? 2.4f - distance / range
                : distance > 25f ? 2.6f : 1.2f;
        }

        float blast = weapon.AoERadius ?? 0f;
        if (blast >= 1f)
        {
            // Never at its own feet; lobbed and drifting shots want room, rockets the middle distance.
            if (distance < blast * 1.5f)
            {
                return 0.2f;
            }

            return weapon.UseGravity ? (distance < 35f ? 2f : 0.6f)
                : weapon.ForceSingle ? (distance < 12f ? 1.6f : 0.4f)
                : distance < 30f ? 2.4f : 1f;
        }

        return distance < 35f ? 1.8f : 1.1f;
    }

    /// <summary>
    /// The weapon to have in hand for a fight at <paramref name="distance"/>: the best that has ammunition, unless the
    /// one in hand is nearly as good.
    /// </summary>
    public static int? Choose(IReadOnlyList<(WeaponRow Weapon, int Ammo)> held, int? selected, float distance)
    {
        (WeaponRow Weapon, float Score)? best = null;
        float current = 0f;
        for (int i = 0; i < held.Count; i++)
        {
            (WeaponRow weapon, int ammo) = held[i];
            if (ammo <= 0)
            {
                continue;
            }

            float score = Score(weapon, distance);
            if (weapon.ID == selected)
            {
                current = score;
            }

            if (best is null || score > best.Value.Score)
            {
                best = (weapon, score);
            }
        }

        if (best is not { } choice)
        {
            return selected;
        }

        return selected is not null && current > 0f && choice.Score < current * SwitchMargin ? selected : choice.Weapon.ID;
    }
}
