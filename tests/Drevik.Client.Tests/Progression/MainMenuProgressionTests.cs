/*
 * Checks the main menu at two depths: one test draws it in a window and counts pixels, the others
 * run headless and read the values the widgets show. Lobby builds the host and shows the menu, and
 * Menu then reads the active view, so it works only after a menu has been shown. Each test owns
 * its host and disposes it at its end. The collection keeps this class from running in parallel
 * with others of the same collection.
 */
using Drevik.Client.Progression;
using Drevik.Client.Tests.Rendering;
using Drevik.Client.UI;
using Drevik.Data;
using Drevik.Engine.Raylib.Tests.Rendering;
using Drevik.Engine.Rendering;
using Drevik.Protocol.Progression;
using static Drevik.Client.Tests.Progression.Messages;
using Frame = Drevik.Engine.Resources.Image;

namespace Drevik.Client.Tests.Progression;

/// <summary>The main menu's card tells who the player is from the mirrors: name, level, the experience bar, new-item badges.</summary>
[Collection(RenderCollection.Name)]
public sealed class MainMenuProgressionTests(RenderFixture fixture)
{
    private static readonly Color s_accent = Theme.Accent;

    /// <summary>
    /// The caller must dispose the result. Without an open function the game is headless; the
    /// drawing test passes one that opens a window on the game's manual clock.
    /// </summary>
    private static ProgressionHost Lobby(Func<Engine.Timing.ManualClock, Engine.GameHost>? open = null)
    {
        var game = new ProgressionHost([MainMenuView.Template], [], open);
        View.GetInstance<MainMenuView>().ShowAlone();
        game.Game.Seconds(0.5);
        return game;
    }

    /// <summary>
    /// Looked up anew on each use. The cast throws when another view is active.
    /// </summary>
    private static MainMenuView Menu => (MainMenuView)ViewManager.Instance!.ActiveView!;

    /// <summary>The name, level and bar drawn in a real window, the bar filled as far as the experience goes.</summary>
    [Fact]
    public void Menu_DrawsTheNameLevelAndExperienceBar_FromTheMirrors()
    {
        // The value is dropped: only the read counts, and it comes before the window is opened.
        _ = fixture.Display;
        using ProgressionHost game = Lobby(clock => fixture.OpenWindow(1280, 720, clock));
        RenderFixture.AddCamera(game.Game.Host, Theme.Night);

        game.Deliver(new PlayerInfo { UserID = ProgressionHost.OwnID, PlayerName = "Brisk Otter" },
            Full(Stack(1, XP, 400, context: 1)));
        // Frames have to run after the delivery, or the capture would not show the new state.
        game.Game.Frames(5);
        Frame frame = RenderFixture.Capture(game.Game.Host);

        // Level 2 starts at 250 and needs 300 more: 150 of them is half the bar.
        Assert.Equal(("Brisk Otter", "Level 2", "150/300"), (Menu.ShownName, Menu.Experience.ShownLevel, Menu.Experience.ShownExperience));
        Assert.Equal(0.5f, Menu.Experience.Fill);
        // The limits are floors, not exact counts, so small differences in how glyphs are drawn do
        // not fail the test.
        Assert.True(Pixels.Count(frame, IsWhite, 40, 30, 560, 110) > 300, "the name shows top left");
        Assert.True(Pixels.Count(frame, IsAccent, 40, 105, 300, 140) > 150, "the level shows in the accent colour under it");
        (int filled, int track) = BarRow(frame);
        // A share of the counted pixels, so the bar's width does not matter. Pixels of neither
        // colour, such as blended edges, drop out of both counts.
        Assert.InRange(filled / (double)(filled + track), 0.4, 0.6);
    }

    /// <summary>Sequences against what the card shows, headless.</summary>
    public static TheoryData<string, object[], string, string, string, float> Sequences => new()
    {
        { "nothing from the server: the tag and level 1", [], "#", "Level 1", "0/250", 0 },
        { "a rename of the own account", [new PlayerInfo { UserID = ProgressionHost.OwnID, PlayerName = "Brisk Otter" }, new NameChanged { UserID = ProgressionHost.OwnID, Name = "Rusty Wren" }], "Rusty Wren", "Level 1", "0/250", 0 },
        { "another player's rename", [new PlayerInfo { UserID = ProgressionHost.OwnID, PlayerName = "Brisk Otter" }, new NameChanged { UserID = 99, Name = "Quiet Heron" }], "Brisk Otter", "Level 1", "0/250", 0 },
        { "experience gained", [Full(Stack(1, XP, 100, context: 1)), Changed(1, 25)], "#", "Level 1", "125/250", 0.5f },
        { "experience beyond a long: the top level", [Full(Stack(1, XP, long.MaxValue, context: 1), Stack(2, XP, long.MaxValue, context: 1)), Changed(1, long.MaxValue)], "#", "top", "", 1 },
    };

    /// <summary>
    /// The rows give fill by hand: 100 experience and a gain of 25 make 125 of 250, or 0.5. In the
    /// last row two stacks of long.MaxValue grow by as much again; the sum does not fit a long, and
    /// the card must still show the top level, no numbers and a full bar.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void Messages_ChangeTheCard(string sequence, object[] messages, string name, string level, string experience, float fill)
    {
        using ProgressionHost game = Lobby();

        game.Deliver(messages);
        game.Game.Frame();

        // Only the beginning is compared, because the rows without a name give just the "#" that
        // the shown tag starts with.
        Assert.True(Menu.ShownName.StartsWith(name, StringComparison.Ordinal), $"{sequence}: {Menu.ShownName}");
        // The top level is read from the last row of the loaded table, so a longer table needs no
        // change here.
        if (level == "top")
            level = $"Level {GameData.XPLevels[^1].Level} (top)";
        Assert.Equal((level, experience, fill), (Menu.Experience.ShownLevel, Menu.Experience.ShownExperience, Menu.Experience.Fill));
    }

    [Fact]
    public void NewItems_BadgeTheCustomizeButton_UntilTheNextJoin()
    {
        using ProgressionHost game = Lobby();

        // Two items of different kinds add up to "2" on the one badge.
        game.Deliver(Gained(3, HookTalon), Gained(4, CharacterBrakk));
        Assert.Equal((true, "2"), (Menu.CustomizeBadge.IsShowing, Menu.CustomizeBadge.Shown));

        game.Deliver(new Protocol.Proto.InstanceJoined());
        Assert.False(Menu.CustomizeBadge.IsShowing);
    }

    /// <summary>The card and the ways to the progression screens open them.</summary>
    [Theory]
    [InlineData(MainMenuView.Way.Customize, typeof(LoadoutDialog))]
    [InlineData(MainMenuView.Way.Account, typeof(AccountDialog))]
    [InlineData(MainMenuView.Way.Leaderboard, typeof(LeaderboardDialog))]
    public void Ways_OpenTheirDialogs(MainMenuView.Way way, Type dialog)
    {
        // Built here and not by Lobby, which registers no dialogs; the steps after it are the
        // same.
        using var game = new ProgressionHost([MainMenuView.Template], [LoadoutDialog.Template, AccountDialog.Template, LeaderboardDialog.Template, NameDialog.Template]);
        View.GetInstance<MainMenuView>().ShowAlone();
        game.Game.Seconds(0.5);

        game.Game.Click(Menu.ButtonOf(way));
        game.Game.Seconds(0.5);

        // Single also proves that no second dialog was opened, and comparing GetType demands the
        // exact class.
        Assert.Equal(dialog, Assert.Single(game.Game.Scene.FindComponents<Dialog>(), DialogManager.Instance!.HasDialog).GetType());
    }

    private static bool IsWhite(Color c) => c.R > 220 && c.G > 220 && c.B > 220;

    private static bool IsAccent(Color c) => Math.Abs(c.R - s_accent.R) < 30 && Math.Abs(c.G - s_accent.G) < 30 && Math.Abs(c.B - s_accent.B) < 30;

    /// <summary>Along the bar's middle row: the accent pixels and the track's.</summary>
    private static (int Filled, int Track) BarRow(Frame frame)
    {
        Color track = Theme.Secondary;
        int y = BarY();
        // One pixel high: y + 1 is the end of the range. Both counts use the same strip from x 40
        // to 600, so they can be compared.
        int filled = Pixels.Count(frame, IsAccent, 40, y, 600, y + 1);
        int empty = Pixels.Count(frame, c => Math.Abs(c.R - track.R) < 12 && Math.Abs(c.G - track.G) < 12 && Math.Abs(c.B - track.B) < 12, 40, y, 600, y + 1);
        return (filled, empty);
    }

    private static int BarY()
    {
        // The track's rectangle is in canvas units, and only the canvas at the root can turn it
        // into screen pixels; the cast below throws if the root is something else.
        Engine.UI.Widget root = Menu.Experience.Track;
        while (root.Parent != null)
            root = root.Parent;
        Engine.Rect r = ((Engine.UI.Canvas)root).CanvasToScreen(Menu.Experience.Track.WorldRect);
        // The fraction is cut off: a bar at 121 with height 15 has its middle at 128.5 and gives
        // row 128.
        return (int)(r.Y + r.Height / 2);
    }
}
