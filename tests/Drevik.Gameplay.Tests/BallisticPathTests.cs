using System.Numerics;

namespace Drevik.Gameplay.Tests;

/// <summary>Where a shot passes a character beside its path, as client and server both judge a near miss.</summary>
public sealed class BallisticPathTests
{
    [Theory]
    [InlineData(-1f, true)]   // still short of the character: passes at the character itself
    [InlineData(0.5f, true)]  // beside the segment
    [InlineData(1f, false)]   // already past
    public void PassPoint_IsTheNearestPointBeforeTheShotGoesBy(float along, bool passes)
    {
        var from = new Vector3(0, 0, 0);
        var to = new Vector3(0, 0, -10);
        var centre = new Vector3(1, 0, -10 * along);

        Vector3? point = BallisticPath.PassPoint(from, to, centre);

        Assert.Equal(passes, point != null);
        if (point is { } p)
            Assert.Equal(along < 0 ? centre : new Vector3(0, 0, -10 * along), p);
        Assert.Null(BallisticPath.PassPoint(from, from, centre));
    }
}
