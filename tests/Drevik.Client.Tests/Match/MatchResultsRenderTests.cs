/*
 * Fills the match results dialog with the widest values it is meant to hold and checks that
 * nothing wraps, overflows or overlaps. The test builds the scene by hand in a real window,
 * delivers ten players and then the result, and lets 40 frames pass before measuring. Layout is
 * checked twice: on the widgets' rectangles in canvas units, and on the captured frame by counting
 * pixels in the team score's blue. Capture-the-flag instances show extra columns, so the expected
 * counts follow ShowsCaptures.
 */
using Drevik.Client.Match;
using Drevik.Client.Match.Cameras;
using Drevik.Client.Tests.Rendering;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Engine.Raylib.Tests.Rendering;
using Drevik.Engine.UI;
using Drevik.Gameplay;
using Drevik.Protocol.Match;
using Drevik.Protocol.Progression;
using Frame = Drevik.Engine.Resources.Image;

namespace Drevik.Client.Tests.Match;

/// <summary>The results table in a real window at its widest: three-digit scores everywhere and names too long for it.</summary>
[Collection(RenderCollection.Name)]
public sealed class MatchResultsRenderTests(RenderFixture fixture)
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Huge = 999;

    public static TheoryData<string, string> Cases => new()
    {
        { "Tidewell.CTF#2", "en" },
        { "Tidewell.CTF#2", "de-DE" },
        { "Kilnyard.TDM#2", "en" },
        { "Kilnyard.TDM#2", "de-DE" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Results_At999_WithLongNames_FitTheirColumns_InEitherLanguage(string instance, string locale)
    {
        // Read only for its effect, since the value is discarded; it has to come before the host
        // opens its own window settings.
        _ = fixture.Display;
        using var match = new MatchHost(instance, withPlayerSystem: false,
            window: new WindowSettings { Width = Width, Height = Height, Title = "Drevik test", VSync = false, Resizable = false });
        // The language goes in before any widget is created, so heads and cells are laid out with
        // the texts of the locale under test.
        Tests.UI.TestTexts.InstallShipped(locale);
        match.Scene.CreateObject("Camera").AddComponent<IngameCamera>();
        match.Scene.CreateObject("Match").AddComponent(new PlayerSystem { HudTemplate = MatchHud.Template });
        ScreenScene.Create(match.Scene, [], [MatchResultsDialog.Template]);
        match.Frame();
        // Result is evaluated first and delivers the teams and names itself, so the players are
        // known by the time the result message arrives.
        match.Deliver(Result(match));
        match.Frames(40);

        // The file name takes the three letters after the dot: "Tidewell.CTF#2" with "de-DE" gives
        // "results-CTF-de-DE".
        Frame frame = WindowedMatch.Save(match, $"results-{instance.Split('.')[1][..3]}-{locale}");
        MatchResultsDialog results = Assert.Single(match.Scene.FindComponents<MatchResultsDialog>());
        Assert.Equal(instance.Contains("CTF"), results.ShowsCaptures);
        Assert.Equal((Huge.ToString(), Huge.ToString()), results.Scores);

        Text[] heads = [.. results.Heads];
        Assert.Equal(results.ShowsCaptures ? 8 : 6, heads.Length);
        foreach (Text head in heads)
        {
            FitsOneLine(head);
            // A head that still shows its own widget name has not been given a translated text.
            Assert.NotEqual(head.Name, head.DisplayedText);
        }

        // Canvas Y grows upward, so Y plus height is a top edge. The scores sit above the heads,
        // and their lower edge, WorldRect.Y, must not go below the highest head.
        float headsTop = heads.Max(head => head.WorldRect.Y + head.WorldRect.Height);
        foreach (Text score in new[] { results.TeamScores.Blue, results.TeamScores.Red })
        {
            FitsOneLine(score);
            Assert.True(score.WorldRect.Y >= headsTop, $"the team score reaches down to {score.WorldRect.Y}, into the heads ending at {headsTop}");
        }

        Text[] cells = [.. new[] { results.Lists.Blue, results.Lists.Red }.SelectMany(list => list.Children).SelectMany(row => row.Children.OfType<Text>())];
        // Two teams of five rows: 60 cells with captures, 50 without. The exact count keeps the
        // loop below from passing on missing rows.
        Assert.Equal(2 * 5 * (results.ShowsCaptures ? 6 : 5), cells.Length);
        foreach (Text cell in cells)
            FitsOneLine(cell);
        // At least one text must really have been shortened; otherwise the names would be too
        // short to test the columns.
        Assert.Contains(cells, cell => cell.DisplayedText.EndsWith('\u2026'));

        Canvas canvas = CanvasOf(results.TeamScores.Blue);
        Rect blue = canvas.CanvasToScreen(results.TeamScores.Blue.WorldRect);
        Assert.True(Count(frame, blue, IsScoreBlue) > 500, "the blue score shows");
        // Pixel counts need screen coordinates, hence the conversion. The band of the heads is
        // widened to the whole window, so a score spilling into it at any X is found.
        Rect headBand = canvas.CanvasToScreen(heads[0].Parent!.WorldRect);
        Assert.Equal(0, Count(frame, headBand with { X = 0, Width = Width }, IsScoreBlue));
    }

    /// <summary>Ten players with names longer than a row has room for, every number at 999, the own rating up by 999.</summary>
    private static MatchResult Result(MatchHost match)
    {
        // Both teams get the same totals, so each score has to show three digits.
        var result = new MatchResult
        {
            TeamResults =
            [
                new TeamResultEntry { TeamID = Teams.Blue, TotalScore = Huge, TotalKills = Huge, TotalDeaths = Huge, TotalCaptures = Huge },
                new TeamResultEntry { TeamID = Teams.Red, TotalScore = Huge, TotalKills = Huge, TotalDeaths = Huge, TotalCaptures = Huge },
            ],
        };
        for (int i = 0; i < 10; i++)
        {
            // Index 0 is the local player, the others get 101 to 109. Even indexes go to blue and
            // odd ones to red, which makes five each, with the local player in blue.
            int id = i == 0 ? MatchHost.ClientID : 100 + i;
            int team = i % 2 == 0 ? Teams.Blue : Teams.Red;
            match.Deliver(new TeamAssignment { PlayerID = id, TeamID = team });
            match.Deliver(new PlayerInfo { UserID = id, PlayerName = $"Wilhelmina Featherstonehaugh-Quickhook {i}" });
            result.PlayerResults.Add(new PlayerResultEntry
            {
                PlayerID = id, Score = Huge, Kills = Huge, Deaths = Huge, Captures = Huge, RatingChange = id == MatchHost.ClientID ? Huge : 0,
            });
        }
        return result;
    }

    private static void FitsOneLine(Text text)
    {
        Assert.True(text.Lines.Count == 1, $"'{text.DisplayedText}' takes {text.Lines.Count} lines");
        // Half a unit of slack absorbs rounding in the text measurement.
        Assert.True(text.Lines[0].Width <= text.WorldRect.Width + 0.5f,
            $"'{text.DisplayedText}' is {text.Lines[0].Width} wide in a column of {text.WorldRect.Width}");
    }

    /// <summary>
    /// Climbs the parents until it meets a canvas, starting with the widget itself. The widget must
    /// be under one: at a root without a canvas the next step dereferences null.
    /// </summary>
    private static Canvas CanvasOf(Widget widget)
    {
        Widget at = widget;
        while (at is not Canvas)
            at = at.Parent!;
        return (Canvas)at;
    }

    /// <summary>
    /// Clips the rectangle to the window before counting, so a rectangle from X = -20 with width
    /// 100 is counted from 0 to 80.
    /// </summary>
    private static int Count(Frame frame, Rect rect, Func<Color, bool> test) =>
        Pixels.Count(frame, test, (int)Math.Max(0, rect.X), (int)Math.Max(0, rect.Y), (int)Math.Min(Width, rect.X + rect.Width),
            (int)Math.Min(Height, rect.Y + rect.Height));

    /// <summary>
    /// Each channel must be less than 30 away from the team colour; one channel off by 30 already
    /// rules the pixel out.
    /// </summary>
    private static bool IsScoreBlue(Color c) => Math.Abs(c.R - TeamColors.Blue.R) < 30 && Math.Abs(c.G - TeamColors.Blue.G) < 30
        && Math.Abs(c.B - TeamColors.Blue.B) < 30;
}
