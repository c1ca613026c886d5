/*
 * Checks how a canvas turns anchors, pivots, offsets and scale into rectangles, and how it maps
 * between screen pixels and canvas units. Most tests build a small widget tree, set its
 * RectTransforms, call Layout with a screen size and then read WorldRect. Layout has to come after
 * the changes, because the rectangles read afterwards are its result. Canvas coordinates run up
 * from the bottom left, while screen points run down from the top left. The remaining tests cover
 * sibling order, the scale factor and the safe area.
 */
using System.Numerics;
using Drevik.Engine.UI;

namespace Drevik.Engine.Tests.UI;

public class LayoutTests
{
    // A canvas whose reference equals the screen keeps scale 1, so canvas units are pixels.
    private static (Canvas Canvas, Widget Panel, Widget Child) Tree(float width, float height)
    {
        var canvas = new Canvas();
        canvas.Scaler.ReferenceResolution = new Vector2(width, height);
        Widget panel = canvas.Add(new Widget("panel"));
        panel.Rect.AnchorMin = new Vector2(0.1f, 0.1f);
        panel.Rect.AnchorMax = new Vector2(0.9f, 0.9f);
        // With no size added to the anchor span, the panel covers exactly 10 % to 90 % of the
        // screen: (100, 50, 800, 400) at 1000 x 500.
        panel.Rect.SizeDelta = Vector2.Zero;
        Widget child = panel.Add(new Widget("child"));
        return (canvas, panel, child);
    }

    /// <summary>
    /// Size is the anchor span plus SizeDelta, and the pivot point sits at AnchoredPosition from
    /// the matching point of the span. For the top-right case at 1000 x 500 the anchor is (900,
    /// 450), the offset moves the pivot to (890, 440), and subtracting the full size of 100 x 50
    /// gives (790, 390). For the left half the span is 400 wide, so the width is 400 - 10 = 390,
    /// starting at 100 + 5 = 105.
    /// </summary>
    public static TheoryData<string, float, float, float[], float[]> Cases => new()
    {
        // name, screen w, h, {anchorMinX, anchorMinY, anchorMaxX, anchorMaxY, pivotX, pivotY, posX, posY, sizeX, sizeY},
        // expected {x, y, w, h} in canvas units; the parent panel spans 10 % to 90 % of the screen.
        { "centred fixed size", 1000, 500, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50], [450, 225, 100, 50] },
        { "centred fixed size", 2000, 1000, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50], [950, 475, 100, 50] },
        { "bottom-left corner", 1000, 500, [0, 0, 0, 0, 0, 0, 10, 20, 100, 50], [110, 70, 100, 50] },
        { "bottom-left corner", 2000, 1000, [0, 0, 0, 0, 0, 0, 10, 20, 100, 50], [210, 120, 100, 50] },
        { "top-right corner, pivot top-right", 1000, 500, [1, 1, 1, 1, 1, 1, -10, -10, 100, 50], [790, 390, 100, 50] },
        { "top-right corner, pivot top-right", 2000, 1000, [1, 1, 1, 1, 1, 1, -10, -10, 100, 50], [1690, 840, 100, 50] },
        { "stretched with inset", 1000, 500, [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -40], [110, 70, 780, 360] },
        { "stretched with inset", 2000, 1000, [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -40], [210, 120, 1580, 760] },
        { "horizontal stretch, top bar", 1000, 500, [0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 60], [100, 390, 800, 60] },
        { "horizontal stretch, top bar", 2000, 1000, [0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 60], [200, 840, 1600, 60] },
        { "left half, pivot left", 1000, 500, [0, 0, 0.5f, 1, 0, 0.5f, 5, 0, -10, 0], [105, 50, 390, 400] },
        { "left half, pivot left", 2000, 1000, [0, 0, 0.5f, 1, 0, 0.5f, 5, 0, -10, 0], [205, 100, 790, 800] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rect_LandsWhereAnchorsPivotAndOffsetsPutIt(string name, float width, float height, float[] t, float[] expected)
    {
        (Canvas canvas, _, Widget child) = Tree(width, height);
        // The ten numbers are read in pairs, in the order given at the top of Cases.
        child.Rect.AnchorMin = new Vector2(t[0], t[1]);
        child.Rect.AnchorMax = new Vector2(t[2], t[3]);
        child.Rect.Pivot = new Vector2(t[4], t[5]);
        child.Rect.AnchoredPosition = new Vector2(t[6], t[7]);
        child.Rect.SizeDelta = new Vector2(t[8], t[9]);

        canvas.Layout(width, height);

        Assert.True(new LayoutRect(expected[0], expected[1], expected[2], expected[3]) == child.WorldRect,
            $"{name} at {width}x{height}: {child.WorldRect}");
    }

    [Fact]
    public void Offsets_RoundTripThroughAnchoredPositionAndSize()
    {
        // The lopsided pivot makes the round trip meaningful, since the position then depends on
        // the size by a different share on each axis. The edges are 10 and 100 - 30 = 70 across,
        // 20 and 100 - 40 = 60 up, which gives a 60 x 40 rectangle.
        var rect = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Pivot = new Vector2(0.25f, 0.75f) };
        rect.OffsetMin = new Vector2(10, 20);
        rect.OffsetMax = new Vector2(-30, -40);

        Assert.Equal(new LayoutRect(10, 20, 60, 40), rect.Compute(new LayoutRect(0, 0, 100, 100)));
        // OffsetMin still reads back as set although OffsetMax was assigned later, so moving one
        // corner must leave the opposite one in place.
        Assert.Equal(new Vector2(10, 20), rect.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rect.OffsetMax);
    }

    [Fact]
    public void Scale_WorksAboutThePivotAndCarriesToChildren()
    {
        (Canvas canvas, Widget panel, Widget child) = Tree(1000, 500);
        panel.Rect.Scale = new Vector2(0.5f, 0.5f);
        child.Rect.Stretch();

        canvas.Layout(1000, 500);

        // The panel (100..900 x 50..450) shrinks about its centre (500, 250) to half.
        Assert.Equal(new LayoutRect(300, 150, 400, 200), panel.WorldRect);
        Assert.Equal(panel.WorldRect, child.WorldRect);
        Assert.Equal(new Vector2(0.5f, 0.5f), child.WorldScale);
        // Local coordinates are measured from the child's centre in unscaled units: the point lies
        // 200 canvas units left of (500, 250), and 200 / 0.5 = 400.
        Assert.Equal(new Vector2(-400, 0), child.CanvasToLocal(new Vector2(300, 250)));
    }

    [Fact]
    public void SiblingIndex_ReordersAndAParentCannotGoUnderItsChild()
    {
        var root = new Canvas();
        Widget a = root.Add(new Widget("a"));
        Widget b = root.Add(new Widget("b"));
        Widget c = root.Add(new Widget("c"));

        // Moving c to the front gives c, a, b. The index 99 is past the end and puts a last,
        // giving c, b, a.
        c.SiblingIndex = 0;
        a.SiblingIndex = 99;

        Assert.Equal(["c", "b", "a"], root.Children.Select(w => w.Name));
        // The canvas is already an ancestor of b, so adding it there would close a loop in the
        // tree.
        Assert.Throws<InvalidOperationException>(() => b.Add(root));
    }

    public static TheoryData<float, float, float, float> ScalerCases => new()
    {
        // screen w, h, match, expected factor for reference 1920 x 1080
        { 1920, 1080, 0.5f, 1 },
        { 3840, 2160, 0.5f, 2 },
        // Tall phone (portrait-like 9:19.5) matching height: follows the height alone.
        { 1080, 2340, 1, 2340f / 1080 },
        // The same tall screen matching width: follows the width alone.
        { 1080, 2340, 0, 1080f / 1920 },
        // Wide screen twice as wide and exactly as tall: a half blend is the geometric mean, sqrt(2).
        { 3840, 1080, 0.5f, 1.4142135f },
        // Wide 21:9 matching height keeps the authored size vertically.
        { 2560, 1080, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(ScalerCases))]
    public void Scaler_MatchesWidthOrHeightByFactor(float width, float height, float match, float expected)
    {
        // The reference resolution is left at its default, which the expected factors take to be
        // 1920 x 1080.
        var canvas = new Canvas();
        canvas.Scaler.MatchWidthOrHeight = match;
        canvas.Layout(width, height);

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas measures the screen divided by the factor. At 1080 x 2340 matching height,
        // the factor is about 2.167, so the canvas is about 498 units wide and 1080 high.
        Assert.Equal(width / expected, canvas.WorldRect.Width, 2);
        Assert.Equal(height / expected, canvas.WorldRect.Height, 2);
    }

    [Fact]
    public void ScreenPoints_MapToCanvasWithYUp()
    {
        // Both ratios to the default reference are 2, so the factor is 2 whatever the match value,
        // and the canvas is 1920 x 1080 units.
        var canvas = new Canvas();
        canvas.Layout(3840, 2160);

        Assert.Equal(new Vector2(0, 1080), canvas.ScreenToCanvas(Vector2.Zero));
        Assert.Equal(new Vector2(960, 0), canvas.ScreenToCanvas(new Vector2(1920, 2160)));
        // The rectangle's top edge is at 1030 + 50 = 1080, the top of the canvas, so it starts at
        // pixel y 0, and its size doubles.
        Assert.Equal(new Rect(0, 0, 200, 100), canvas.CanvasToScreen(new LayoutRect(0, 1030, 100, 50)));
    }

    public static TheoryData<float[], float[]> SafeAreaCases => new()
    {
        // safe area {x, y, w, h} on a 2400 x 1080 screen, expected panel rect in pixels
        { [0, 0, 2400, 1080], [0, 0, 2400, 1080] },
        { [100, 0, 2300, 1080], [100, 0, 2300, 1080] },
        { [0, 60, 2400, 960], [0, 60, 2400, 960] },
        { [120, 40, 2160, 1000], [120, 40, 2160, 1000] },
    };

    [Theory]
    [MemberData(nameof(SafeAreaCases))]
    public void SafeArea_AnchorsFitAStretchedPanelInsideTheInsets(float[] area, float[] expected)
    {
        var canvas = new Canvas();
        // A reference of half the screen gives a factor of 2, so mixing up pixels and canvas units
        // would show in the result.
        canvas.Scaler.ReferenceResolution = new Vector2(1200, 540);
        // The safe area becomes anchors as fractions of the screen, so the canvas is given its
        // screen size first. An area starting at x 120 and 2160 wide on 2400 pixels gives anchors
        // 0.05 and 0.95.
        canvas.Layout(2400, 1080);
        canvas.SafeArea = new LayoutRect(area[0], area[1], area[2], area[3]);
        Widget panel = canvas.Add(new Widget("safe"));
        panel.Rect.Stretch();
        (panel.Rect.AnchorMin, panel.Rect.AnchorMax) = canvas.SafeAreaAnchors();

        // The panel was added after the first pass, so it needs another to get its rectangle.
        canvas.Layout(2400, 1080);

        Rect pixels = canvas.CanvasToScreen(panel.WorldRect);
        // Back to a bottom-left origin to compare with the safe area.
        var bottomUp = new LayoutRect(pixels.X, 1080 - pixels.Y - pixels.Height, pixels.Width, pixels.Height);
        Assert.Equal(new LayoutRect(expected[0], expected[1], expected[2], expected[3]), bottomUp);
    }

    [Fact]
    public void SafeArea_FollowsTheScreenUntilTheGameSetsOne()
    {
        var canvas = new Canvas();
        canvas.Layout(800, 600);
        Assert.Equal(new LayoutRect(0, 0, 800, 600), canvas.SafeArea);

        canvas.SafeArea = new LayoutRect(10, 0, 780, 600);
        canvas.Layout(1024, 768);
        // An area set by the game survives a change of screen size.
        Assert.Equal(new LayoutRect(10, 0, 780, 600), canvas.SafeArea);

        canvas.ResetSafeArea();
        // The reset takes effect at once, with the size from the last Layout call.
        Assert.Equal(new LayoutRect(0, 0, 1024, 768), canvas.SafeArea);
    }
}
