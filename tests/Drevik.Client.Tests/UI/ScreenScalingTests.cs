/*
 * Checks how the interface adapts to a screen's physical size and to its safe area. The scaler
 * tests first call the calculation directly, then let a host start the component and read the
 * result back from its canvas. The safe-area tests follow the same pattern: the anchors are
 * computed on a canvas laid out by hand, and then a running host shows that a later change of the
 * area is picked up.
 */
using System.Numerics;
using Drevik.Client.UI;
using Drevik.Engine.UI;

namespace Drevik.Client.Tests.UI;

public sealed class ScreenScalingTests
{
    private static readonly Vector2 s_reference = new(1920, 1080);

    /// <summary>
    /// The rows agree with a factor of height in centimetres divided by 8, held between 1 and 1.75.
    /// So 1100 / 254 * 2.54 = 11 cm gives 11 / 8 = 1.375, while 19.05 cm would give 2.38 and is
    /// capped.
    /// </summary>
    [Theory]
    [InlineData(1080, 440, 1.0f)]    // 6.23 cm: a phone keeps the layout as authored
    [InlineData(1100, 254, 1.375f)]  // 11 cm
    [InlineData(1080, 144, 1.75f)]   // 19.05 cm: a tablet, capped
    [InlineData(1080, 0, 1.0f)]      // no dots per inch reported
    [InlineData(1080, -1, 1.0f)]
    [InlineData(1080, float.NaN, 1.0f)]
    public void ReferenceResolution_GrowsWithThePhysicalHeight(float heightPixels, float dpi, float factor)
    {
        Vector2 scaled = ScreenSizeAwareScaler.ReferenceFor(s_reference, dpi, heightPixels);

        Assert.Equal(s_reference.X * factor, scaled.X, 3);
        Assert.Equal(s_reference.Y * factor, scaled.Y, 3);
    }

    [Fact]
    public void Scaler_OnStart_PutsTheScaledResolutionOnItsCanvas()
    {
        using var game = new ClientHost();
        // The dots per inch are derived from the host's own screen height, so the screen measures
        // 11 cm whatever its pixel count, and the factor is 1.375 as in the table above.
        var canvas = new Canvas { Dpi = game.Host.Screen.Height / (11 / 2.54f) };
        canvas.Scaler.ReferenceResolution = s_reference;

        var scaler = game.Scene.CreateObject("scaler").AddComponent(new ScreenSizeAwareScaler(canvas));
        game.Frame();

        Assert.Equal(s_reference.X * 1.375f, canvas.Scaler.ReferenceResolution.X, 1);
        Assert.Equal(canvas.Scaler.ReferenceResolution, scaler.DPIAwareReferenceResolution);
    }

    /// <summary>
    /// An area is x, y, width and height, with y counted from the bottom. In the third row the top
    /// edge is at 60 + 960 = 1020, so the 60 pixels above it are taken off in full.
    /// </summary>
    public static TheoryData<float[], Vector2, Vector2> SafeAreas => new()
    {
        { [0, 0, 2400, 1080], Vector2.Zero, Vector2.One },
        // A 100-pixel cut-out on the left counts at 70 %.
        { [100, 0, 2300, 1080], new Vector2(0.7f * 100 / 2400, 0), Vector2.One },
        // A bar along the top counts in full; one along the bottom at 70 %.
        { [0, 60, 2400, 960], new Vector2(0, 0.7f * 60 / 1080), new Vector2(1, 1020f / 1080) },
        { [0, 0, 2300, 1080], Vector2.Zero, new Vector2(2300f / 2400, 1) },
    };

    [Theory]
    [MemberData(nameof(SafeAreas))]
    public void SafeArea_SetsThePanelsAnchors(float[] area, Vector2 min, Vector2 max)
    {
        var (canvas, panel) = Screen(2400, 1080);
        canvas.SafeArea = new LayoutRect(area[0], area[1], area[2], area[3]);

        new UI_SafeArea(panel, canvas).ApplySafeArea();

        Assert.Equal(min.X, panel.Rect.AnchorMin.X, 5);
        Assert.Equal(min.Y, panel.Rect.AnchorMin.Y, 5);
        Assert.Equal(max.X, panel.Rect.AnchorMax.X, 5);
        Assert.Equal(max.Y, panel.Rect.AnchorMax.Y, 5);
    }

    [Fact]
    public void SafeArea_IsAppliedAgainInTheFrameAfterTheScreenTurns()
    {
        using var game = new ClientHost();
        var canvas = game.AppObject.AddComponent(new UICanvas("game", 0)).Canvas;
        var panel = canvas.Add(new Widget("panel"));
        game.Scene.CreateObject("safe").AddComponent(new UI_SafeArea(panel, canvas));
        game.Frame();
        Assert.Equal(Vector2.One, panel.Rect.AnchorMax);

        // The expected anchor comes from the host's own screen size, so this test does not depend
        // on a fixed resolution.
        Vector2 size = canvas.ScreenSize;
        canvas.SafeArea = new LayoutRect(0, 0, size.X - 80, size.Y);
        game.Frame();

        Assert.Equal((size.X - 80) / size.X, panel.Rect.AnchorMax.X, 5);
    }

    /// <summary>
    /// Lays the canvas out without a host or a frame, which gives the anchors a known size to be
    /// fractions of.
    /// </summary>
    private static (Canvas Canvas, Widget Panel) Screen(float width, float height)
    {
        var canvas = new Canvas();
        Widget panel = canvas.Add(new Widget("panel"));
        canvas.Layout(width, height);
        return (canvas, panel);
    }
}
