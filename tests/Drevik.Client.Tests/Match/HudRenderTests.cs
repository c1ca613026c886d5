/*
 * Checks the match interface by looking at drawn pixels. Both tests enter Kilnyard in a window,
 * deliver the server messages that set up teams, characters and health, run twenty frames so the
 * interface catches up, and save the picture. The saved frame is then searched inside rectangles
 * that ScreenRect works out from the live widgets, so the tests follow the layout instead of fixed
 * bar or plate positions. The colour predicates at the end decide which pixels count.
 */
using Drevik.Client.Match;
using Drevik.Client.Session;
using Drevik.Client.Tests.Rendering;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Engine.Raylib.Tests.Rendering;
using Drevik.Engine.UI;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;
using Frame = Drevik.Engine.Resources.Image;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>The match interface in a real window on Kilnyard, read back from its pixels.</summary>
[Collection(RenderCollection.Name)]
public sealed class HudRenderTests(RenderFixture fixture)
{
    /// <summary>
    /// The window's size and so the saved picture's; the crosshair is taken to be at its centre,
    /// pixel (480, 270).
    /// </summary>
    private const int Width = 960;
    private const int Height = 540;

    /// <summary>
    /// At a quarter of the health the bar is red for its first quarter and empty after; the start countdown's
    /// ring is drawn above the crosshair, none of it on the crosshair.
    /// </summary>
    [Fact]
    public void HealthBar_FillsByTheHealth_AndTheStartCountdownSitsAboveTheCrosshair()
    {
        using MatchHost match = WindowedMatch.Enter(fixture, "Kilnyard.TDM", Width, Height);
        match.Deliver(new TeamAssignment { PlayerID = MatchHost.ClientID, TeamID = Teams.Blue });
        LocalPlayer local = match.SpawnLocal(new Vector3(0, 1, 0));
        local.SetRotation(new Vector3(-50f, 0f, 0f)); // down at the floor: no sky behind the interface
        match.Deliver(new HealthChange { TargetPlayer = MatchHost.ClientID, Delta = -75 });
        // The end lies 8.5 s past the current frame time, so the countdown is still running when
        // the picture is taken.
        match.Deliver(new MatchState { Phase = MatchPhase.StartCountdown, EndTimestamp = (NetClient.FrameTime + NanoTime.Seconds(8.5)).Ticks });
        match.Frames(20);

        Frame frame = WindowedMatch.Save(match, "hud-health-countdown");

        Rect track = ScreenRect(match.Players.GameObject.GetComponentInChildren<HealthReadout>()!.Track);
        int row = (int)(track.Y + track.Height / 2);
        // Counts red pixels along the track's middle row, leaving out one column at each end. With
        // a track 202 wide, 200 columns are read and 40 to 60 of them must be red.
        int filled = Enumerable.Range((int)track.X + 1, (int)track.Width - 2).Count(x => IsLow(frame.GetPixel(x, row)));
        Assert.InRange(filled / (track.Width - 2), 0.2f, 0.3f);
        // The count alone would also accept a red stretch elsewhere in the track, so one point at
        // a tenth and one past the half pin down where it lies.
        Assert.True(IsLow(frame.GetPixel((int)(track.X + track.Width * 0.1f), row)), "the bar starts at the left");
        Assert.False(IsLow(frame.GetPixel((int)(track.X + track.Width * 0.6f), row)), "and ends a quarter in");

        (int cx, int cy) = (Width / 2, Height / 2);
        Assert.Equal(0, Pixels.Count(frame, IsRing, cx - 60, cy - 60, cx + 60, cy + 60));
        // The searched strip runs from the top edge down to 60 pixels above the centre: x from 360
        // to 600, y from 0 to 210.
        Assert.True(Pixels.Count(frame, IsRing, cx - 120, 0, cx + 120, cy - 60) > 200, "the countdown's ring shows above the crosshair");
    }

    /// <summary>A team mate's plate and an enemy's, both down the yard: each in its team's colour, none green.</summary>
    [Fact]
    public void NamePlates_WearTheTeamColour()
    {
        using MatchHost match = WindowedMatch.Enter(fixture, "Kilnyard.TDM", Width, Height);
        match.Deliver(new TeamAssignment { PlayerID = MatchHost.ClientID, TeamID = Teams.Blue });
        match.Deliver(new TeamAssignment { PlayerID = 30, TeamID = Teams.Blue });
        match.Deliver(new TeamAssignment { PlayerID = 31, TeamID = Teams.Red });
        LocalPlayer local = match.SpawnLocal(new Vector3(0, 1, 0));
        // Yaw 0 looks along −Z, so half a turn faces the two characters at z = 12.
        local.SetRotation(new Vector3(-2f, 180f, 0f));
        match.Deliver(match.SpawnMessage(30, 5, new Vector3(-2, 1, 12), "Ysolde"));
        match.Deliver(match.SpawnMessage(31, 6, new Vector3(2, 1, 12), "Brannoc"));
        match.Frames(20);

        Frame frame = WindowedMatch.Save(match, "hud-plates");

        NamePlates plates = match.Players.GameObject.GetComponentInChildren<NamePlates>()!;
        foreach ((int id, Func<Color, bool> team) in ((int, Func<Color, bool>)[])[(30, IsBlue), (31, IsRed)])
        {
            PlayerIngameUI plate = plates.Plates[match.Players.Players[id]];
            Assert.True(plate.Visible, $"plate of {id} down the yard");
            Rect r = ScreenRect(plate);
            (int x0, int y0, int x1, int y1) = ((int)r.X, (int)r.Y, (int)(r.X + r.Width), (int)(r.Y + r.Height));
            Assert.True(Pixels.Count(frame, team, x0, y0, x1, y1) > 60, $"plate of {id} in its team's colour");
            Assert.Equal(0, Pixels.Count(frame, IsGreen, x0, y0, x1, y1));
        }
    }

    /// <summary>
    /// Climbs the parents to the root, which must be a Canvas or the cast throws, and lets it turn
    /// the widget's rectangle into screen pixels.
    /// </summary>
    private static Rect ScreenRect(Widget widget)
    {
        Widget root = widget;
        while (root.Parent != null)
            root = root.Parent;
        return ((Canvas)root).CanvasToScreen(widget.WorldRect);
    }

    private static bool IsLow(Color c) => c.R > 200 && c.G < 100 && c.B < 90;

    private static bool IsRing(Color c) => Math.Abs(c.R - TeamColors.Blue.R) < 30 && Math.Abs(c.G - TeamColors.Blue.G) < 30 && c.B > 220;

    /// <summary>
    /// Blue must lead the other channels, not just be high, so white fails though its blue is at
    /// the top.
    /// </summary>
    private static bool IsBlue(Color c) => c.B > 200 && c.B > c.R + 120 && c.B > c.G + 60;

    private static bool IsRed(Color c) => c.R > 190 && c.R > c.G + 100 && c.R > c.B + 100;

    private static bool IsGreen(Color c) => c.G > 170 && c.G > c.R + 60 && c.G > c.B + 50;
}
