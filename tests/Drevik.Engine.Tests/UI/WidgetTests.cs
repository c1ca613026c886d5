/*
 * Drives widgets through UIFixture without opening a window: a test places a widget, runs frames
 * with or without pointer samples, then reads values, events and WorldRect. Positions are canvas
 * units with y pointing up, so the first item of a vertical list has the highest y;
 * UIFixture.Screen turns such a point into the one a pointer sample carries. Layout results are
 * read after a frame, while a few properties, such as the scroll offset and the preferred size,
 * are expected to answer at once. ScrollFixture and Sized build the widgets that several
 * assertions rely on.
 */
using System.Numerics;
using Drevik.Engine.UI;
using Drevik.Engine.UI.Events;

namespace Drevik.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Toggle_FlipsOnClickAndCanBeSetQuietly()
    {
        var ui = new UIFixture();
        var toggle = UIFixture.Place(ui.Canvas, new Toggle("Music"), 0, 0, 300, 60);
        var changes = new List<bool>();
        toggle.OnValueChanged += changes.Add;
        ui.Frame();

        ui.Click(20, 20);
        ui.Click(20, 20);
        // The two clicks reported true and then false. This sets the toggle on again without a
        // third entry in changes, and the click on the disabled toggle must then leave it on.
        toggle.SetIsOnWithoutNotify(true);
        toggle.Interactable = false;
        ui.Click(20, 20);

        Assert.Equal([true, false], changes);
        Assert.True(toggle.IsOn);
    }

    /// <summary>
    /// On a 500 wide slider x 250 is the middle, giving 5 of 0..10 and 1 of 0.5..1.5. With whole
    /// numbers x 340 is about 6.8 and must round to 7, not truncate to 6. The pointers at -50 and
    /// 900 lie past the ends and clamp to the minimum and maximum.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 250f, 5f)]
    [InlineData(0f, 10f, true, 340f, 7f)]
    [InlineData(0f, 1f, false, -50f, 0f)]
    [InlineData(0f, 1f, false, 900f, 1f)]
    [InlineData(0.5f, 1.5f, false, 250f, 1f)]
    public void Slider_TakesTheValueUnderThePointer(float min, float max, bool whole, float x, float expected)
    {
        var ui = new UIFixture();
        var slider = UIFixture.Place(ui.Canvas, new Slider("s") { MinValue = min, MaxValue = max, WholeNumbers = whole },
            0, 0, 500, 40);
        // Nullable, so that a slider that never raises its event fails the test instead of
        // matching an expected 0.
        float? reported = null;
        slider.OnValueChanged += v => reported = v;
        ui.Frame();

        // The press has to land on the slider; the next frame moves the held pointer, which keeps
        // control even when x is outside the rectangle.
        ui.Frame(new PointerSample(0, UIFixture.Screen(10, 20), true));
        ui.Frame(new PointerSample(0, UIFixture.Screen(x, 20), true));

        Assert.Equal(expected, slider.Value, 4);
        Assert.Equal(expected, reported!.Value, 4);
    }

    /// <summary>
    /// Twenty rows of 100 make 2000 units of content in a viewport 400 high, so the list can scroll
    /// by 1600. The closing frame lays the rows out before a caller reads their rectangles.
    /// </summary>
    private static (UIFixture Ui, ScrollList List, List<Button> Rows) ScrollFixture()
    {
        var ui = new UIFixture();
        var list = UIFixture.Place(ui.Canvas, new ScrollList(), 100, 0, 300, 400);
        var rows = new List<Button>();
        for (int i = 0; i < 20; i++)
        {
            Button row = list.Content.Add(new Button($"Row {i}"));
            // The x delta of 0 leaves the width to the list: rows come out 300 wide, as the list
            // is.
            row.Rect.SizeDelta = new Vector2(0, 100);
            rows.Add(row);
        }
        ui.Frame();
        return (ui, list, rows);
    }

    [Fact]
    public void ScrollList_LaysOutItsRowsFromTheTopAndClampsItsOffset()
    {
        (UIFixture ui, ScrollList list, List<Button> rows) = ScrollFixture();

        Assert.Equal(new LayoutRect(100, 300, 300, 100), rows[0].WorldRect);
        Assert.Equal(new LayoutRect(100, 200, 300, 100), rows[1].WorldRect);
        Assert.Equal(1600, list.MaxOffset);

        list.Offset = 5000;
        // The setter itself clamps, as no frame has run yet; the rows move only with the frame
        // that follows. At 1600 the last row sits on the viewport's bottom edge.
        Assert.Equal(1600, list.Offset);
        ui.Frame();
        Assert.Equal(new LayoutRect(100, 0, 300, 100), rows[19].WorldRect);
    }

    [Fact]
    public void ScrollList_FollowsADragAndCoastsAfterAFlick_WithoutClickingTheRowUnderTheFinger()
    {
        (UIFixture ui, ScrollList list, List<Button> rows) = ScrollFixture();
        int clicks = 0;
        rows[1].OnClick += () => clicks++;

        // Row 1 spans y 200..300, so the press lands on it. It then travels with the finger to
        // 350..450, still level with the release at y 400, so only the drag can keep the click
        // from firing.
        float y = 250;
        ui.Frame(new PointerSample(0, UIFixture.Screen(200, y), true));
        for (int i = 0; i < 5; i++)
            ui.Frame(new PointerSample(0, UIFixture.Screen(200, y += 30), true));
        float dragged = list.Offset;
        // The release keeps the last position, so it adds no movement of its own.
        ui.Frame(new PointerSample(0, UIFixture.Screen(200, y), false));
        ui.Frame();
        float coasting = list.Velocity;
        // Enough frames for the coasting to die out, so that the velocity below can be compared
        // with exactly 0.
        for (int i = 0; i < 200; i++)
            ui.Frame();

        // Once past the threshold the list follows the whole movement, the first step included.
        Assert.Equal(150, dragged, 3);
        Assert.True(coasting > 100, $"velocity {coasting}");
        Assert.True(list.Offset > dragged + 50, $"coasted to {list.Offset}");
        Assert.Equal(0, list.Velocity);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void ScrollList_TakesTheMouseWheel()
    {
        (UIFixture ui, ScrollList list, _) = ScrollFixture();

        // Two notches down move the list 120 units, 60 a notch. Five notches up would then lead to
        // -180, which clamps to 0.
        ui.Frame(0.016f, KeyboardSample.None, new Vector2(0, -2), new PointerSample(0, UIFixture.Screen(200, 200), false));
        Assert.Equal(120, list.Offset);
        ui.Frame(0.016f, KeyboardSample.None, new Vector2(0, 5), new PointerSample(0, UIFixture.Screen(200, 200), false));
        Assert.Equal(0, list.Offset);
        // Outside the list the wheel does nothing.
        ui.Frame(0.016f, KeyboardSample.None, new Vector2(0, -2), new PointerSample(0, UIFixture.Screen(700, 200), false));
        Assert.Equal(0, list.Offset);
    }

    [Fact]
    public void LayoutGroups_PlaceChildrenInRowsColumnsAndCells()
    {
        var ui = new UIFixture();
        var row = UIFixture.Place(ui.Canvas, new HorizontalLayout { Spacing = 10, Padding = Padding.All(5) }, 0, 400, 1000, 100);
        var column = UIFixture.Place(ui.Canvas, new VerticalLayout { Spacing = 4, StretchAcross = false }, 0, 0, 300, 380);
        var grid = UIFixture.Place(ui.Canvas, new GridLayout { CellSize = new Vector2(100, 50), Spacing = 10 }, 500, 0, 330, 380);
        // The spread into an array runs the lazy Select at once and just once, so the children
        // exist before the frame lays them out.
        Widget[] inRow = [.. Enumerable.Range(0, 3).Select(i => Sized(row.Add(new Widget()), 50 + 10 * i, 20))];
        Widget[] inColumn = [.. Enumerable.Range(0, 3).Select(i => Sized(column.Add(new Widget()), 80, 30))];
        Widget[] inGrid = [.. Enumerable.Range(0, 5).Select(_ => grid.Add(new Widget()))];
        inColumn[1].SetActive(false);

        ui.Frame();

        // From padding 5, each x adds the previous width and the spacing: 5 + 50 + 10 = 65, then
        // 65 + 60 + 10 = 135. The height is 100 less 5 at both sides, whatever height the child
        // asked for.
        Assert.Equal([new(5, 405, 50, 90), new(65, 405, 60, 90), new(135, 405, 70, 90)], inRow.Select(w => w.WorldRect));
        Assert.Equal(new LayoutRect(0, 350, 80, 30), inColumn[0].WorldRect);
        // The inactive middle child takes neither room nor spacing: 350 - 4 - 30 = 316. The
        // preferred height is likewise 30 + 4 + 30 = 64, until MinSize raises it to 100.
        Assert.Equal(new LayoutRect(0, 316, 80, 30), inColumn[2].WorldRect);
        Assert.Equal(new Vector2(80, 64), column.PreferredSize);
        column.MinSize = new Vector2(0, 100);
        Assert.Equal(new Vector2(80, 100), column.PreferredSize);
        // 330 wide fits three 100-wide cells with 10 between them.
        Assert.Equal(new LayoutRect(500, 330, 100, 50), inGrid[0].WorldRect);
        Assert.Equal(new LayoutRect(720, 330, 100, 50), inGrid[2].WorldRect);
        // Index 4 falls in the second row, second column: x 500 + 110, y 330 - 10 - 50. Two rows
        // of three columns prefer 3 * 100 + 2 * 10 by 2 * 50 + 10.
        Assert.Equal(new LayoutRect(610, 270, 100, 50), inGrid[4].WorldRect);
        Assert.Equal(new Vector2(320, 110), grid.PreferredSize);
    }

    private static Widget Sized(Widget w, float width, float height)
    {
        w.Rect.SizeDelta = new Vector2(width, height);
        return w;
    }

    [Fact]
    public void Text_PrefersItsMeasuredSizeAndWrapsToItsRectangle()
    {
        var ui = new UIFixture();
        var text = UIFixture.Place(ui.Canvas, new Text("Willkommen zurück, Spieler!") { Size = 20 }, 0, 0, 120, 200);

        ui.Frame();

        // The preferred width is that of the unwrapped text, even though the rectangle is narrower
        // and the text is broken into lines.
        Assert.Equal(TextTests.Font.MeasureWidth(text.Value, 20), text.PreferredSize.X, 3);
        Assert.True(text.Lines.Count >= 2);
        Assert.All(text.Lines, l => Assert.True(l.Width <= 120));

        text.Wrap = false;
        ui.Frame();
        Assert.Single(text.Lines);
    }

    [Fact]
    public void Text_Preprocessor_RunsOncePerChangeAndAgainOnRefresh()
    {
        var ui = new UIFixture();
        string language = "en";
        int runs = 0;
        var text = UIFixture.Place(ui.Canvas, new Text("MB_OK"), 0, 0, 200, 50);
        text.Preprocessor = id => { runs++; return language == "en" ? $"OK ({id})" : $"Okay ({id})"; };

        ui.Frame();
        ui.Frame();
        Assert.Equal(("OK (MB_OK)", 1), (text.DisplayedText, runs));

        // The text cannot see a captured variable change, so the old result stays until Refresh
        // asks for a new run.
        language = "de";
        ui.Frame();
        Assert.Equal("OK (MB_OK)", text.DisplayedText);
        text.Refresh();
        ui.Frame();
        Assert.Equal(("Okay (MB_OK)", 2), (text.DisplayedText, runs));
        Assert.Equal(TextTests.Font.MeasureWidth("Okay (MB_OK)", text.Size), text.Lines[0].Width, 3);

        text.Value = "";
        // An empty value shows at once, without a frame, and never reaches the preprocessor: the
        // count stays at 2.
        Assert.Equal("", text.DisplayedText);
        Assert.Equal(2, runs);
    }
}
