/*
 * Draws canvases in a real window and compares captured pixels with positions worked out by hand
 * from the layout. Screen builds a canvas with a full backdrop, the tests place elements on it,
 * and RenderFixture.Capture returns the frame. Positions given to UIFixture.Place count up from
 * the bottom left, while captured pixels count down from the top, so vertical values have to be
 * flipped. Frame stands for the pixel image here, since Image means the UI element.
 */
using System.Numerics;
using Drevik.Engine.Raylib.Tests.Rendering;
using Drevik.Engine.Rendering;
using Drevik.Engine.Tests.UI;
using Drevik.Engine.UI;
using Frame = Drevik.Engine.Resources.Image;

namespace Drevik.Engine.Raylib.Tests.UI;

[Collection(RenderCollection.Name)]
public sealed class UIRenderTests(RenderFixture fixture)
{
    private static readonly UIFont s_font = UIFont.LoadDefault();
    private static readonly Color Backdrop = new(10, 10, 10);
    private static readonly Color PanelColor = new(40, 60, 90);
    private static readonly Color ButtonColor = new(220, 120, 20);

    /// <summary>
    /// Separates white text from the other colours by requiring all three channels: the button's
    /// blue is only 20. A blended glyph edge passes once about 68% of it is white, since 20 + 0.68
    /// * 235 is about 180.
    /// </summary>
    private static bool IsBright(Color c) => c.R > 180 && c.G > 180 && c.B > 180;

    /// <summary>A canvas authored for a reference resolution, covered by the backdrop colour.</summary>
    private static Canvas Screen(UIHost ui, float referenceWidth, float referenceHeight)
    {
        Canvas canvas = ui.UI.AddCanvas(new Canvas());
        canvas.Scaler.ReferenceResolution = new Vector2(referenceWidth, referenceHeight);
        // No camera is added in these tests, so the stretched backdrop supplies the known colour
        // around the elements.
        canvas.Add(new Image("backdrop") { Color = Backdrop }).Rect.Stretch();
        return canvas;
    }

    [Fact]
    public void Screen_WithPanelButtonAndText_DrawsThemWhereTheLayoutPutsThem()
    {
        using GameHost host = fixture.OpenWindow(320, 240);
        // Declared after the host, so it is disposed first, while the host still exists.
        using var ui = new UIHost(host);
        // Authored for 640 x 480 and shown at half size: layout and scaling both matter.
        Canvas canvas = Screen(ui, 640, 480);
        var panel = UIFixture.Place(canvas, new Image("panel") { Color = PanelColor }, 40, 40, 560, 400);
        // Wherever the virtual screen's pointer rests, hovering must not change the colour under test.
        var button = UIFixture.Place(panel, new Button("Größe ЖЁ") { Color = ButtonColor, HighlightedTint = Color.White }, 120, 140, 320, 120);
        button.Label!.Size = 44;
        button.Label.Color = Color.White;

        Frame frame = RenderFixture.Capture(host);

        // Screen pixels: the panel spans x 20..300, y 20..220; the button x 80..240, y 90..150.
        Rect buttonRect = canvas.CanvasToScreen(button.WorldRect);
        // The button's offset is relative to the panel: x is (40 + 120) / 2 = 80, and the size 320
        // x 120 halves to 160 x 60.
        Assert.Equal(new Rect(80, 90, 160, 60), buttonRect);
        Assert.Equal(Backdrop, frame.GetPixel(5, 5));
        Assert.Equal(PanelColor, frame.GetPixel(30, 30));
        // This pixel and the next lie about three pixels inside opposite corners, clear of the
        // label.
        Assert.Equal(ButtonColor, frame.GetPixel(83, 93));
        Assert.Equal(ButtonColor, frame.GetPixel(236, 146));

        // The label's ink sits inside the button, centred on it, and nowhere else.
        var ink = new List<(int X, int Y)>();
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
                if (IsBright(frame.GetPixel(x, y)))
                    ink.Add((x, y));
        Assert.True(ink.Count > 150, $"only {ink.Count} text pixels");
        Assert.All(ink, p => Assert.True(buttonRect.Contains(new Vector2(p.X, p.Y)), $"text pixel outside the button at {p}"));
        float centreX = (float)ink.Average(p => p.X), centreY = (float)ink.Average(p => p.Y);
        Assert.InRange(centreX, 150, 170);
        Assert.InRange(centreY, 110, 130);
        // The label's size of 44 canvas units is 22 pixels at half scale.
        float width = s_font.MeasureWidth("Größe ЖЁ", 22);
        // Ink may be narrower than the measured width, because that includes the space beside the
        // outer letters and IsBright drops their faint edges.
        Assert.InRange(ink.Max(p => p.X) - ink.Min(p => p.X), width - 6, width + 2);
    }

    [Fact]
    public void ScrollList_ClipsItsRowsToTheViewport()
    {
        using GameHost host = fixture.OpenWindow(320, 240);
        using var ui = new UIHost(host);
        Canvas canvas = Screen(ui, 320, 240);
        var list = UIFixture.Place(canvas, new ScrollList(), 100, 100, 120, 100);
        for (int i = 0; i < 10; i++)
        {
            // Alternating colours tell neighbouring rows apart, so a wrong offset shows up as a
            // wrong colour.
            var row = list.Content.Add(new Image($"row {i}") { Color = i % 2 == 0 ? ButtonColor : PanelColor });
            row.Rect.SizeDelta = new Vector2(0, 30);
        }
        // Ten rows of 30 make 300 units in a viewport of 100, which leaves room to scroll by 15.
        list.Offset = 15;

        Frame frame = RenderFixture.Capture(host);

        // The viewport spans screen y 40..140; rows start 15 units up, so row 1 fills y 55..85.
        Assert.Equal(ButtonColor, frame.GetPixel(150, 45));
        Assert.Equal(PanelColor, frame.GetPixel(150, 70));
        // Row 0 would span y 25 to 55, so without clipping this pixel would have the button
        // colour. The next one, at 143, would likewise show row 3, which spans 115 to 145.
        Assert.Equal(Backdrop, frame.GetPixel(150, 38));
        Assert.Equal(Backdrop, frame.GetPixel(150, 143));
    }

    [Fact]
    public void RadialFill_ColoursTheSweptQuarterOnly()
    {
        using GameHost host = fixture.OpenWindow(320, 240);
        using var ui = new UIHost(host);
        Canvas canvas = Screen(ui, 320, 240);
        UIFixture.Place(canvas, new Image("ring") { Color = ButtonColor, Fill = Image.FillMode.Radial, FillAmount = 0.25f, InnerRadius = 0.5f },
            110, 70, 100, 100);

        Frame frame = RenderFixture.Capture(host);

        // Centre at screen (160, 120), radius 50, hole 25: the ring's upper-right quarter is coloured.
        Assert.Equal(ButtonColor, frame.GetPixel(160 + 26, 120 - 26));
        // The samples at 26 across and 26 down or up are about 36.8 from the centre, between the
        // radii 25 and 50, so only the sweep can leave them empty.
        Assert.Equal(Backdrop, frame.GetPixel(160 - 26, 120 - 26));
        Assert.Equal(Backdrop, frame.GetPixel(160 + 26, 120 + 26));
        // About 11.3 from the centre in the coloured quarter, so this pixel tests the hole.
        Assert.Equal(Backdrop, frame.GetPixel(160 + 8, 120 - 8));
    }

    [Fact]
    public void RotatedSprite_StandsUprightAboutItsCentre()
    {
        using GameHost host = fixture.OpenWindow(320, 240);
        using var ui = new UIHost(host);
        Canvas canvas = Screen(ui, 320, 240);
        var picture = new Frame(8, 8);
        // White leaves the tint unchanged, so the bar can be compared with the button colour
        // exactly.
        picture.Fill(Color.White);
        var sprite = new Drevik.Engine.UI.Drawing.Sprite(new Texture(picture) { Smooth = false });
        UIFixture.Place(canvas, new Image("needle") { Sprite = sprite, Color = ButtonColor, Rotation = 90 }, 60, 110, 200, 20);

        Frame frame = RenderFixture.Capture(host);

        // A 200 x 20 bar centred at screen (160, 120), turned upright: 20 wide, 200 tall.
        Assert.Equal(ButtonColor, frame.GetPixel(160, 30));
        Assert.Equal(ButtonColor, frame.GetPixel(160, 210));
        // Inside the bar if it were not turned, as it would then span x 60 to 260. The next pixel
        // is 5 beyond the upright bar's right edge at 170, which checks its width.
        Assert.Equal(Backdrop, frame.GetPixel(100, 120));
        Assert.Equal(Backdrop, frame.GetPixel(175, 120));
    }
}
