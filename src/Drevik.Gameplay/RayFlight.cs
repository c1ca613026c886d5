using System.Numerics;
using Drevik.Data.Rows;

namespace Drevik.Gameplay;

/// <summary>
/// A shot that strikes at once along a straight line: it reaches the first wall within the weapon's range, or the
/// end of the range, and strikes what it passes within the weapon's hit radius on the way. The shooter's client and
/// the server (for the bots' shots) each cast the line against their own copy of the arena and agree on the rest here.
/// </summary>
/// <param name="Origin">Where the ray starts.</param>
/// <param name="Direction">Unit direction of the ray.</param>
/// <param name="Reach">How far along <paramref name="Direction"/> the ray goes.</param>
/// <param name="HitRadius">How far beside the line it still strikes.</param>
public readonly record struct RayFlight(Vector3 Origin, Vector3 Direction, float Reach, float HitRadius)
{
    /// <summary>Where the ray stops: on the wall, or at the end of its range.</summary>
    public Vector3 End => Origin + Direction * Reach;

    /// <summary>How far a ray of <paramref name="weapon"/> is cast to look for a wall.</summary>
    public static float Range(WeaponRow weapon) => weapon.MaxRange ?? 0f;

    /// <summary>
    /// The ray of <paramref name="weapon"/> from <paramref name="origin"/>, stopped by a wall
    /// <paramref name="wallDistance"/> along it; none when the cast over <see cref="Range"/> met no wall.
    /// </summary>
    public static RayFlight Of(WeaponRow weapon, Vector3 origin, Vector3 direction, float? wallDistance)
    {
        float range = Range(weapon);
        return new RayFlight(origin, direction, Math.Min(wallDistance ?? range, range), weapon.DirectHitRadius ?? 0f);
    }
}
