/*
 * Checks the damage arithmetic of WeaponDamage: area damage by distance, whether a blast reaches,
 * and the head shot bonus. Each case builds a bare WeaponRow with just the fields the calculation
 * needs.
 */
using Drevik.Data.Rows;

namespace Drevik.Gameplay.Tests;

public sealed class WeaponDamageTests
{
    /// <summary>A blast of 100 damage and radius 4, at a table of distances to the nearest surface hit: its damage, and whether it reaches.</summary>
    [Theory]
    [InlineData(WeaponRow.AoEFalloffType.Linear, 0f, 100)]
    [InlineData(WeaponRow.AoEFalloffType.Linear, 1f, 75)]
    [InlineData(WeaponRow.AoEFalloffType.Linear, 2f, 50)]
    [InlineData(WeaponRow.AoEFalloffType.Linear, 3.9f, 2)]
    [InlineData(WeaponRow.AoEFalloffType.Linear, 4f, 0)]
    [InlineData(WeaponRow.AoEFalloffType.Linear, 6f, 0)]
    [InlineData(WeaponRow.AoEFalloffType.Linear, -1f, 100)]
    [InlineData(WeaponRow.AoEFalloffType.Constant, 3.9f, 100)]
    [InlineData(null, 3.9f, 100)]
    public void Damage_FallsOffWithDistance(WeaponRow.AoEFalloffType? falloff, float distance, int damage)
    {
        var weapon = new WeaponRow { Damage = 100, AoERadius = 4f, AoEFalloff = falloff };

        // Linear falloff is damage * (1 - distance / radius): at 1 of 4 that is 75, and at 3.9
        // about 2.5, reported as 2. A negative distance is capped at full damage, and a missing
        // falloff acts like Constant.
        Assert.Equal(damage, WeaponDamage.Area(weapon, distance));
        // The edge is exclusive: a distance of exactly 4 is outside.
        Assert.Equal(distance < 4f, WeaponDamage.InBlast(weapon, distance));
    }

    /// <summary>
    /// 25 * 1.5 is 37.5 and gives 37; 11 gives 16 from 16.5.
    /// </summary>
    [Theory]
    [InlineData(25, false, 25)]
    [InlineData(25, true, 37)]
    [InlineData(75, true, 112)]
    [InlineData(11, true, 16)]
    public void Hit_HeadShotsAddHalfRoundedTowardZero(int damage, bool head, int hit) =>
        Assert.Equal(hit, WeaponDamage.Hit(damage, head));

    /// <summary>
    /// Zero and null both switch the falloff off, so distance 3 still yields 80 although Linear is
    /// set.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(null)]
    public void Damage_WithoutARadiusIsFull(float? radius)
    {
        var weapon = new WeaponRow { Damage = 80, AoERadius = radius, AoEFalloff = WeaponRow.AoEFalloffType.Linear };

        Assert.Equal(80, WeaponDamage.Area(weapon, 3f));
    }
}
