using System.Numerics;
using Drevik.Data.Rows;

namespace Drevik.Gameplay.Tests;

/// <summary>How far a ray goes and how wide it strikes, as the shooter's client and the server both take it.</summary>
public sealed class RayFlightTests
{
    [Theory]
    [InlineData(40f, null, 0.3f, 40f, 0.3f)]   // no wall within range: the whole range
    [InlineData(40f, 12.5f, 0.3f, 12.5f, 0.3f)] // stopped on the wall
    [InlineData(40f, 0f, 0.3f, 0f, 0.3f)]      // fired from against a wall
    [InlineData(40f, 55f, null, 40f, 0f)]      // a wall reported beyond the range does not stretch it; no radius is a thin line
    [InlineData(null, null, 0.3f, 0f, 0.3f)]   // a weapon without range reaches nowhere
    public void Of_StopsAtTheWallOrTheRange(float? range, float? wall, float? radius, float reach, float hitRadius)
    {
        var weapon = new WeaponRow { MaxRange = range, DirectHitRadius = radius };
        var origin = new Vector3(1f, 2f, 3f);

        RayFlight ray = RayFlight.Of(weapon, origin, -Vector3.UnitZ, wall);

        Assert.Equal(range ?? 0f, RayFlight.Range(weapon));
        Assert.Equal(reach, ray.Reach);
        Assert.Equal(hitRadius, ray.HitRadius);
        Assert.Equal(origin - Vector3.UnitZ * reach, ray.End);
    }
}
