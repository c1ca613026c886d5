using Drevik.Client.Match;
using Drevik.Client.Tests.Rendering;
using Drevik.Engine.Raylib.Tests.Rendering;
using Drevik.Engine.Rendering;
using Drevik.Protocol.Match;
using Frame = Drevik.Engine.Resources.Image;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>The hit marker in a real window, read back from its pixels.</summary>
[Collection(RenderCollection.Name)]
public sealed class HitMarkerRenderTests(RenderFixture fixture)
{
    private const int Width = 960;
    private const int Height = 540;

    /// <summary>
    /// Nothing on the crosshair's diagonals before a hit; a confirmed hit puts white ticks on all four, the kill
    /// after it turns them red and longer.
    /// </summary>
    [Fact]
    public void AHitMarksTheDiagonalsWhite_AKillRed()
    {
        using MatchHost match = WindowedMatch.Enter(fixture, "Kilnyard.TDM", Width, Height);
        WindowedMatch.BlueLookingDown(match, 30);
        match.Deliver(match.SpawnMessage(30, 5, new Vector3(8, 1, 12), "Ysolde"));
        match.Frames(5);
        Assert.All(Diagonals(WindowedMatch.Save(match, "hit-marker-none")), count => Assert.Equal(0, count.White));

        match.Deliver(new HealthChange { SourcePlayer = MatchHost.ClientID, TargetPlayer = 30, Delta = -20 });
        Assert.All(Diagonals(WindowedMatch.Save(match, "hit-marker-hit")), count =>
        {
            Assert.True(count.White > 10, $"{count.White} white pixels on a diagonal");
            Assert.Equal(0, count.Red);
        });

        match.Deliver(new KillMessage { Perp = MatchHost.ClientID, Victim = 30 });
        Assert.All(Diagonals(WindowedMatch.Save(match, "hit-marker-kill")), count =>
        {
            Assert.True(count.Red > 20, $"{count.Red} red pixels on a diagonal");
            Assert.Equal(0, count.White);
        });
    }

    /// <summary>White and red pixels in each of the four corners round the crosshair, clear of its upright ticks.</summary>
    private static (int White, int Red)[] Diagonals(Frame frame)
    {
        (int cx, int cy) = (Width / 2, Height / 2);
        return [.. new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) }.Select(((int X, int Y) side) =>
        {
            int x0 = side.X > 0 ? cx + 4 : cx - 20, y0 = side.Y > 0 ? cy + 4 : cy - 20;
            return (Pixels.Count(frame, IsWhite, x0, y0, x0 + 16, y0 + 16), Pixels.Count(frame, IsRed, x0, y0, x0 + 16, y0 + 16));
        })];
    }

    private static bool IsWhite(Color c) => c.R > 200 && c.G > 200 && c.B > 200;

    private static bool IsRed(Color c) => c.R > 170 && c.R > c.G + 80 && c.R > c.B + 80;
}
