using System.Numerics;
using Drevik.Client.Match.Hook;

namespace Drevik.Client.Tests.Match.Hook;

public sealed class GrapplingHookVisualTests
{
    /// <summary>The rope hangs below the line between its ends, much more while the head flies than while it pulls.</summary>
    [Theory]
    [InlineData(false, 1.0f, 2.0f)]
    [InlineData(true, 0.1f, 0.4f)]
    public void Rope_SagsInTheMiddle_ByItsTension(bool taut, float least, float most)
    {
        using var match = new MatchHost(withPlayerSystem: false);
        var head = new Vector3(0, 10, 0);
        GrapplingHookVisual hook = GrapplingHookVisual.Create(match.Scene, HookStyles.Default, head, Quaternion.Identity);
        var thrower = new Vector3(20, 10, 0);

        hook.DrawRope(thrower, taut);

        Assert.Equal((head, thrower), hook.Rope);
        Vector3[] points = [.. Enumerable.Range(0, GrapplingHookVisual.RopePoints).Select(i => hook.RopePoint(i))];
        float sag = 10f - points.Min(p => p.Y);
        Assert.InRange(sag, least, most);
        // Lowest in the middle.
        Assert.Equal(points.Length / 2, Array.FindIndex(points, p => p.Y == points.Min(q => q.Y)), 1f);
    }
}
