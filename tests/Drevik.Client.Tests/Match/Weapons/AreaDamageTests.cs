/*
 * Pins down how a blast's damage depends on distance, falloff type and radius, by calling the
 * calculation directly without a match.
 */
using Drevik.Client.Match.Weapons;
using Drevik.Data.Rows;

namespace Drevik.Client.Tests.Match.Weapons;

public sealed class AreaDamageTests
{
    /// <summary>A blast of 100 damage and radius 4, at a table of distances to the nearest surface hit.</summary>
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
        // Linear falloff follows 100 * (1 - distance / 4): 1 gives 75, and 3.9 gives about 2.5,
        // expected as 2. Negative distances count as a full hit, and a missing falloff behaves
        // like Constant.
        var weapon = new WeaponRow { Damage = 100, AoERadius = 4f, AoEFalloff = falloff };

        Assert.Equal(damage, AreaDamage.Damage(weapon, distance));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(null)]
    public void Damage_WithoutARadiusIsFull(float? radius)
    {
        // Linear falloff at distance 3 would reduce the damage if a zero or null radius were used
        // in the formula.
        var weapon = new WeaponRow { Damage = 80, AoERadius = radius, AoEFalloff = WeaponRow.AoEFalloffType.Linear };

        Assert.Equal(80, AreaDamage.Damage(weapon, 3f));
    }
}
