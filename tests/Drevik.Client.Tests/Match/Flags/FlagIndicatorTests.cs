using Drevik.Client.Match;
using Drevik.Client.Match.Flags;
using Drevik.Gameplay;
using Drevik.Protocol.Match;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match.Flags;

/// <summary>Where the pointers at the flags sit on screen, and which ones show.</summary>
public sealed class FlagIndicatorTests
{
    private const float Margin = 0.1f;

    public static TheoryData<Vector3, Vector2, bool, float> Placements => new()
    {
        // viewport point of the target (z its depth), anchor, arrow shown, opacity
        { new(0.5f, 0.5f, 10f), new(0.5f, 0.5f), false, 0.2f },          // dead ahead: faint, no arrow
        { new(0.7f, 0.4f, 10f), new(0.7f, 0.4f), false, 0.8f },          // in view inside the margin
        { new(0.9f, 0.5f, 10f), new(0.9f, 0.5f), false, 1f },            // just on the margin's line
        { new(1.5f, 0.75f, 10f), new(0.9f, 0.625f), true, 1f },          // off to the right: pinned to the right edge, along its ray
        { new(0.25f, -1f, 10f), new(0.5f - 1f / 12f, 0.1f), true, 1f },  // far below: pinned to the bottom edge
        { new(0.6f, 0.5f, -10f), new(0.1f, 0.5f), true, 1f },            // behind, a little right: the left edge
        { new(0.5f, 0.5f, -10f), new(0.5f, 0.1f), true, 1f },            // straight behind: the bottom, no division by zero
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Placement(Vector3 viewport, Vector2 anchor, bool arrow, float alpha)
    {
        IndicatorPlacement placement = IndicatorPlacement.For(viewport, Margin);

        Assert.Equal(anchor.X, placement.Position.X, 1e-4f);
        Assert.Equal(anchor.Y, placement.Position.Y, 1e-4f);
        Assert.Equal(arrow, placement.Arrow);
        Assert.Equal(alpha, placement.Alpha, 1e-4f);
        Assert.True(float.IsFinite(placement.ArrowRadians));
    }

    [Theory]
    [InlineData(1.5f, 0.5f, 10f, 1f, 0f)]     // to the right: the arrow points right
    [InlineData(0.5f, -1f, 10f, 0f, -1f)]     // below: it points down
    [InlineData(0.4f, 0.5f, -10f, 1f, 0f)]    // behind on the left: turn right to face it
    public void Arrow_PointsTheWayToTheTarget(float x, float y, float z, float wayX, float wayY)
    {
        IndicatorPlacement placement = IndicatorPlacement.For(new Vector3(x, y, z), Margin);

        // The arrow sits opposite the turn it is given: see FlagIndicator.Place.
        Vector2 way = -new Vector2(MathF.Cos(placement.ArrowRadians), MathF.Sin(placement.ArrowRadians));
        Assert.Equal(wayX, way.X, 1e-3f);
        Assert.Equal(wayY, way.Y, 1e-3f);
    }

    [Fact]
    public void Pointers_HideTheOwnFlagAtHome_AndLeadACarrierHomeInTheOwnColour()
    {
        using MatchHost match = MatchSceneTests.Enter("Tidewell.CTF", out _);
        FlagHud hud = match.Scene.FindComponents<FlagHud>().Single();
        match.Deliver(new TeamAssignment { PlayerID = MatchHost.ClientID, TeamID = Teams.Red });
        LocalPlayer local = match.SpawnLocal(match.Players.FlagCapturePoints[Teams.Red].Transform.Position + new Vector3(0, 0, 6));
        match.Deliver(new SpawnFlag { Team = Teams.Blue, Position = new Protocol.Vector3(-45, 2, 0), IsAtSpawn = true });
        match.Deliver(new SpawnFlag { Team = Teams.Red, Position = new Protocol.Vector3(45, 2, 0), IsAtSpawn = true });
        match.Frame();

        FlagIndicator blue = hud.Indicators[match.Players.Flags[Teams.Blue]];
        FlagIndicator red = hud.Indicators[match.Players.Flags[Teams.Red]];
        Assert.True(blue.ActiveSelf);
        Assert.False(red.ActiveSelf, "the own flag at home needs no pointer");
        Assert.Equal(TeamColors.Blue, blue.Color);
        Assert.False(hud.CarrierIconShown);

        match.Deliver(new FlagPickedUp { Player = MatchHost.ClientID, Team = Teams.Blue });
        match.Frame();

        Assert.Same(local, match.Players.Flags[Teams.Blue].CarriedBy);
        Assert.Equal(TeamColors.Red, blue.Color);
        Assert.True(hud.CarrierIconShown);
    }
}
