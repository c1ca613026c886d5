/*
 * Sets up a match in a real window, holds Tab through simulated input and judges the scoreboard by
 * the pixels of a captured frame. Server messages supply the teams, names and scores first; widget
 * rectangles are then turned into screen pixels, where names are judged by counting coloured
 * pixels and line strips by their brightness. The class shares a render collection, and xUnit does
 * not run the tests of one collection in parallel.
 */
using Drevik.Client.Match;
using Drevik.Client.Tests.Rendering;
using Drevik.Engine;
using Drevik.Engine.Input;
using Drevik.Engine.Raylib.Rendering;
using Drevik.Engine.Raylib.Tests.Rendering;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using Drevik.Gameplay;
using Drevik.Protocol.Match;
using Drevik.Protocol.Progression;
using Frame = Drevik.Engine.Resources.Image;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>The scoreboard in a real window, read back from its pixels.</summary>
[Collection(RenderCollection.Name)]
public sealed class ScoreboardRenderTests(RenderFixture fixture)
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>Tab held: each name in its team's colour, the own line on a lighter strip than the enemy's.</summary>
    [Fact]
    public void HeldTab_DrawsTheNamesInTeamColours_AndLightsTheOwnLine()
    {
        using MatchHost match = WindowedMatch.Enter(fixture, "Kilnyard.TDM", Width, Height);
        match.Deliver(new TeamAssignment { PlayerID = MatchHost.ClientID, TeamID = Teams.Blue });
        match.Deliver(new TeamAssignment { PlayerID = 30, TeamID = Teams.Red });
        match.Deliver(new PlayerInfo { UserID = 30, PlayerName = "Ysolde" });
        match.Deliver(new PlayerScore { PlayerID = MatchHost.ClientID, Score = 4, Kills = 4, Deaths = 2 });
        match.Deliver(new PlayerScore { PlayerID = 30, Score = 2, Kills = 2, Deaths = 4 });
        LocalPlayer local = match.SpawnLocal(new Vector3(0, 1, 0));
        local.SetRotation(new Vector3(-50f, 0f, 0f));
        match.Deliver(match.SpawnMessage(30, 5, new Vector3(2, 1, 12), "Ysolde"));
        match.Frames(3);
        ScoreboardPanel board = match.Players.GameObject.GetComponentInChildren<ScoreboardPanel>()!;
        Assert.False(board.IsShowing, "the board shows with no key held");

        Frame frame = CaptureHolding(match, Key.Tab);
        Assert.True(board.IsShowing);
        // Checked before any pixel is read, because the rectangles below are taken by line index:
        // 0 is the own line, 1 the enemy's.
        Assert.Equal([(MatchHost.ClientID, true), (30, false)], board.Shown.Select(line => (line.PlayerID, line.Own)));
        Assert.Equal("Ysolde", board.Shown[1].Name);
        (int x0, int y0, int x1, int y1) = Bounds(board.NameOf(0));
        Assert.True(Pixels.Count(frame, IsBlue, x0, y0, x1, y1) > 15, "the own name in blue");
        (x0, y0, x1, y1) = Bounds(board.NameOf(1));
        Assert.True(Pixels.Count(frame, IsRed, x0, y0, x1, y1) > 15, "the enemy's name in red");

        (_, _, int right, _) = Bounds(board.StripOf(0));
        // Both lines are sampled in the same columns, measured from the own strip's right edge, so
        // only the row differs. Brightness runs from 0 to 255, and the own line must lead by more
        // than 20.
        float ownLight = Brightness(frame, board.NameOf(0), right), enemyLight = Brightness(frame, board.NameOf(1), right);
        Assert.True(ownLight > enemyLight + 20, $"the own line is lighter ({ownLight:F0} against {enemyLight:F0})");
    }

    /// <summary>
    /// A capture of a frame drawn with <paramref name="key"/> held: the window's own keyboard is read every frame, so
    /// the simulated key is held again for each of the capture's frames.
    /// </summary>
    private static Frame CaptureHolding(MatchHost match, Key key)
    {
        // The first frame lets the board open; the second is the one captured. The image is read
        // only after that frame has run, since the request itself draws nothing.
        Graphics graphics = match.Host.Graphics!;
        match.Host.Input.Simulated.PressKey(key);
        match.Host.RunFrame();
        ScreenCapture capture = graphics.RequestCapture();
        match.Host.Input.Simulated.PressKey(key);
        match.Host.RunFrame();
        Frame frame = capture.Image!;
        if (Environment.GetEnvironmentVariable("DREVIK_SHOT_DIR") is { Length: > 0 } folder)
            frame.SavePng(Path.Combine(folder, "scoreboard.png"));
        return frame;
    }

    /// <summary>Mean brightness at the right end of a line, past its numbers: the strip (or the plate) alone.</summary>
    private static float Brightness(Frame frame, Widget lineName, int right)
    {
        (_, int y0, _, int y1) = Bounds(lineName);
        // Takes the middle row of the name and eight columns near the strip's end: with right at
        // 900 these are 888 to 895, just short of the edge.
        int y = (y0 + y1) / 2;
        return (float)Enumerable.Range(right - 12, 8).Average(x => { Color c = frame.GetPixel(x, y); return (c.R + c.G + c.B) / 3.0; });
    }

    /// <summary>
    /// Climbs to the topmost parent, which knows the mapping to the screen. That root must be a
    /// Canvas, so a widget outside one makes the cast throw. Fractions of a pixel are cut off.
    /// </summary>
    private static (int, int, int, int) Bounds(Widget widget)
    {
        Widget root = widget;
        while (root.Parent != null)
            root = root.Parent;
        Rect r = ((Canvas)root).CanvasToScreen(widget.WorldRect);
        return ((int)r.X, (int)r.Y, (int)(r.X + r.Width), (int)(r.Y + r.Height));
    }

    /// <summary>
    /// Asks for a strong red that also leads both other channels by more than 80, so white text
    /// fails although its red is full.
    /// </summary>
    private static bool IsRed(Color c) => c.R > 170 && c.R > c.G + 80 && c.R > c.B + 80;

    /// <summary>
    /// Green is left out, so a light blue such as (60, 160, 240) still counts.
    /// </summary>
    private static bool IsBlue(Color c) => c.B > 170 && c.B > c.R + 80;
}
