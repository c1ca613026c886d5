using Drevik.Client.Match;
using Drevik.Client.Tests.Rendering;
using Drevik.Engine.Raylib.Tests.Rendering;
using Drevik.Engine.Rendering;
using Drevik.Protocol.Match;
using Frame = Drevik.Engine.Resources.Image;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>The arc toward an attacker in a real window, read back from its pixels.</summary>
[Collection(RenderCollection.Name)]
public sealed class DamageDirectionRenderTests(RenderFixture fixture)
{
    private const int Width = 960;
    private const int Height = 540;

    /// <summary>Shot from the right: a red arc right of the crosshair, none left of it, none before the hit.</summary>
    [Fact]
    public void HurtFromTheRight_DrawsTheArcOnTheRight()
    {
        using MatchHost match = WindowedMatch.Enter(fixture, "Kilnyard.TDM", Width, Height);
        WindowedMatch.BlueLookingDown(match, 30); // facing −Z: the attacker at +X is out of sight
        match.Deliver(match.SpawnMessage(30, 5, new Vector3(12, 1, 0), "Ysolde"));
        match.Frames(5);
        Assert.Equal((0, 0), Sides(WindowedMatch.Save(match, "damage-direction-none")));

        match.Deliver(new HealthChange { SourcePlayer = 30, TargetPlayer = MatchHost.ClientID, Delta = -20 });
        match.Frame();
        (int left, int right) = Sides(WindowedMatch.Save(match, "damage-direction-right"));
        Assert.True(right > 60, $"{right} red pixels right of the crosshair");
        Assert.Equal(0, left);
    }

    /// <summary>Red pixels in a band left and right of the crosshair, where the arcs run.</summary>
    private static (int Left, int Right) Sides(Frame frame)
    {
        (int cx, int cy) = (Width / 2, Height / 2);
        return (Pixels.Count(frame, IsRed, cx - 90, cy - 30, cx - 40, cy + 30), Pixels.Count(frame, IsRed, cx + 40, cy - 30, cx + 90, cy + 30));
    }

    private static bool IsRed(Color c) => c.R > 150 && c.R > c.G + 80 && c.R > c.B + 80;
}
