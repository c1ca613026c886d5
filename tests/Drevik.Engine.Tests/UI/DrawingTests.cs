/*
 * Checks what the UI hands to its renderer, without a window or graphics device. Each test places
 * widgets through UIFixture, runs a frame, draws the canvas through a UIDrawContext and reads the
 * calls kept by RecordingRenderer. Widgets are placed with y up on a 1000 x 500 canvas while the
 * recorded coordinates have y down, so a rectangle's screen top is 500 - y - height.
 */
using System.Numerics;
using Drevik.Engine.UI;
using Drevik.Engine.UI.Drawing;
using Drevik.Engine.Rendering;

namespace Drevik.Engine.Tests.UI;

public class DrawingTests
{
    /// <summary>
    /// Keeps fills and clips in one list, so their order can be checked; sprites, triangles and
    /// texts go to lists of their own, so order between the lists is lost. Tint, text colour and
    /// rotation are not kept.
    /// </summary>
    private sealed class RecordingRenderer : IUIRenderer
    {
        public readonly List<string> Calls = [];
        public readonly List<(Rect Source, Rect Target)> Sprites = [];
        public readonly List<Vector2> Triangles = [];
        public readonly List<(string Text, Vector2 At, float Size)> Texts = [];

        public void FillRect(Rect rect, Color color) => Calls.Add($"fill {rect.X},{rect.Y},{rect.Width},{rect.Height} a{color.A}");
        public void DrawSprite(Sprite sprite, Rect source, Rect target, Color tint, float rotationDegrees = 0) => Sprites.Add((source, target));
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Triangles.AddRange([a, b, c]);
        /// <summary>
        /// A span cannot be stored in a list, so the text is copied to a string.
        /// </summary>
        public void DrawText(UIFont font, ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Color color) =>
            Texts.Add((text.ToString(), topLeft, pixelSize));
        public void PushClip(Rect rect) => Calls.Add($"clip {rect.X},{rect.Y},{rect.Width},{rect.Height}");
        public void PopClip() => Calls.Add("unclip");
    }

    private static (UIFixture Ui, RecordingRenderer Renderer, UIDrawContext Context) Setup()
    {
        var renderer = new RecordingRenderer();
        return (new UIFixture(), renderer, new UIDrawContext(renderer));
    }

    [Fact]
    public void Draw_GoesInSiblingOrderWithGroupAlphaAndSkipsWhatTheClipHides()
    {
        (UIFixture ui, RecordingRenderer renderer, UIDrawContext context) = Setup();
        // Alpha 0.5 becomes 128 of 255 and carries over to the child, which sets none itself.
        var panel = UIFixture.Place(ui.Canvas, new Image("panel") { Alpha = 0.5f }, 0, 0, 200, 100);
        UIFixture.Place(panel, new Image("inside"), 10, 10, 20, 20);
        var viewport = UIFixture.Place(ui.Canvas, new Widget("viewport") { ClipsChildren = true }, 500, 100, 100, 100);
        // Its canvas rectangle is (550, 150, 100, 20), which sticks out of the viewport's right
        // edge at 600. It is still sent at full width, and the clip does the cutting.
        UIFixture.Place(viewport, new Image("visible"), 50, 50, 100, 20);
        // It lands at canvas y 400, above the viewport's top at 200, so no fill is expected
        // between clip and unclip.
        UIFixture.Place(viewport, new Image("scrolled away"), 0, 300, 100, 20);
        UIFixture.Place(ui.Canvas, new Image("hidden"), 0, 0, 10, 10).SetActive(false);
        ui.Frame();

        context.Draw(ui.Canvas);

        // Screen pixels are y down: the canvas rectangle (0, 0, 200, 100) sits at the bottom of the 500-high screen.
        Assert.Equal([
            "fill 0,400,200,100 a128",
            "fill 10,470,20,20 a128",
            "clip 500,300,100,100",
            "fill 550,330,100,20 a255",
            "unclip",
        ], renderer.Calls);
    }

    [Theory]
    [InlineData(Text.HorizontalAlign.Left, Text.VerticalAlign.Top)]
    [InlineData(Text.HorizontalAlign.Center, Text.VerticalAlign.Middle)]
    [InlineData(Text.HorizontalAlign.Right, Text.VerticalAlign.Bottom)]
    public void Text_IsPlacedByItsAlignment(Text.HorizontalAlign horizontal, Text.VerticalAlign vertical)
    {
        (UIFixture ui, RecordingRenderer renderer, UIDrawContext context) = Setup();
        var text = UIFixture.Place(ui.Canvas, new Text("Sieg!") { Size = 30, Horizontal = horizontal, Vertical = vertical },
            100, 100, 400, 200);
        ui.Frame();

        context.Draw(ui.Canvas);

        (string drawn, Vector2 at, float size) = Assert.Single(renderer.Texts);
        float width = TextTests.Font.MeasureWidth("Sieg!", 30), height = TextTests.Font.LineHeight(30);
        // The rectangle spans x 100 to 500, so its centre is 300. The renderer takes the text's
        // top-left corner, hence half the width is taken off for centred text and the whole width
        // for right-aligned text.
        float expectedX = horizontal switch { Text.HorizontalAlign.Left => 100, Text.HorizontalAlign.Center => 300 - width / 2, _ => 500 - width };
        // Rectangle top at screen y 200, bottom at 400.
        float expectedY = vertical switch { Text.VerticalAlign.Top => 200, Text.VerticalAlign.Middle => 300 - height / 2, _ => 400 - height };
        Assert.Equal(("Sieg!", 30f), (drawn, size));
        // Text must start on whole pixels, so the expected position is rounded the same way.
        Assert.Equal(MathF.Round(expectedX), at.X);
        Assert.Equal(MathF.Round(expectedY), at.Y);
    }

    [Fact]
    public void OutlinedText_DrawsEightShiftedCopiesUnderTheFill()
    {
        (UIFixture ui, RecordingRenderer renderer, UIDrawContext context) = Setup();
        UIFixture.Place(ui.Canvas, new Text("Frag") { OutlineWidth = 2 }, 0, 0, 300, 100);
        ui.Frame();

        context.Draw(ui.Canvas);

        Assert.Equal(9, renderer.Texts.Count);
        // The fill must come last, or the outline copies would cover it. The two checks below take
        // one diagonal and one straight copy: the diagonal moves by the full width on both axes,
        // not by a shortened step.
        Vector2 fill = renderer.Texts[^1].At;
        Assert.Contains(renderer.Texts, t => t.At == fill + new Vector2(-2, -2));
        Assert.Contains(renderer.Texts, t => t.At == fill + new Vector2(2, 0));
    }

    [Fact]
    public void SlicedImage_KeepsItsBordersAndStretchesTheMiddle()
    {
        (UIFixture ui, RecordingRenderer renderer, UIDrawContext context) = Setup();
        // Borders of 8 leave 64 - 16 = 48 texels in the middle of the texture, and 300 - 16 = 284
        // by 100 - 16 = 84 pixels in the middle of the target.
        var sprite = new Sprite(new Texture(new Engine.Resources.Image(64, 64)), border: new Vector4(8, 8, 8, 8));
        UIFixture.Place(ui.Canvas, new Image("frame") { Sprite = sprite, Sliced = true }, 100, 100, 300, 100);
        ui.Frame();

        context.Draw(ui.Canvas);

        Assert.Equal(9, renderer.Sprites.Count);
        // The nine pieces come row by row from the top left: 0 is the top left corner, 4 the
        // middle, 8 the bottom right corner. Corners stay 8 x 8 in source and target.
        Assert.Equal((new Rect(0, 0, 8, 8), new Rect(100, 300, 8, 8)), renderer.Sprites[0]);
        Assert.Equal((new Rect(8, 8, 48, 48), new Rect(108, 308, 284, 84)), renderer.Sprites[4]);
        Assert.Equal((new Rect(56, 56, 8, 8), new Rect(392, 392, 8, 8)), renderer.Sprites[8]);
    }

    /// <summary>
    /// The share is limited to 1, so 1.5 still draws 200 pixels, and a share of 0 draws nothing at
    /// all rather than an empty rectangle.
    /// </summary>
    [Theory]
    [InlineData(1f, 200f)]
    [InlineData(0.25f, 50f)]
    [InlineData(1.5f, 200f)]
    [InlineData(0f, 0f)]
    public void FilledImage_ShowsItsShareFromTheLeft(float fill, float width)
    {
        (UIFixture ui, RecordingRenderer renderer, UIDrawContext context) = Setup();
        UIFixture.Place(ui.Canvas, new Image("health") { FillAmount = fill }, 0, 0, 200, 20);
        ui.Frame();

        context.Draw(ui.Canvas);

        Assert.Equal(width == 0 ? [] : [$"fill 0,480,{width},20 a255"], renderer.Calls);
    }

    [Theory]
    // fill, inner radius; the quadrants (screen y down, centre (100, 400)) that may hold vertices
    [InlineData(0.25f, 0f, "upper right")]
    [InlineData(0.5f, 0f, "right")]
    [InlineData(0.25f, 0.6f, "upper right")]
    public void RadialFill_SweepsClockwiseFromTheTop(float fill, float inner, string where)
    {
        (UIFixture ui, RecordingRenderer renderer, UIDrawContext context) = Setup();
        UIFixture.Place(ui.Canvas, new Image("cooldown") { Fill = Image.FillMode.Radial, FillAmount = fill, InnerRadius = inner },
            50, 50, 100, 100);
        ui.Frame();

        context.Draw(ui.Canvas);

        // The 100 x 100 image at canvas (50, 50) has its centre at (100, 100), which is y 400 on
        // the screen, and a radius of 50. An inner radius of 0.6 is a share of that, so the hole
        // reaches 30 pixels out.
        var centre = new Vector2(100, 400);
        Assert.NotEmpty(renderer.Triangles);
        Assert.All(renderer.Triangles, v =>
        {
            Vector2 d = v - centre;
            Assert.True(d.Length() <= 50.01f, $"{v} outside the circle");
            Assert.True(d.X >= -0.01f, $"{v} left of the centre");
            if (where == "upper right")
                Assert.True(d.Y <= 0.01f, $"{v} below the centre");
            if (inner > 0)
                Assert.True(d.Length() >= inner * 50 - 0.01f, $"{v} inside the hole");
        });
        // The sweep reaches its end angle: straight right for a quarter, straight down for a half.
        Vector2 end = fill == 0.25f ? new Vector2(150, 400) : new Vector2(100, 450);
        // Without this check a sweep that stops too early would pass, since the checks above only
        // say where vertices must not be.
        Assert.Contains(renderer.Triangles, v => Vector2.Distance(v, end) < 0.01f);
    }

    /// <summary>
    /// FillRect takes no angle, so a turned image is expected as two triangles, six vertices.
    /// Turning either way gives the same bounds, so only the first corner tells the direction: it
    /// starts 100 left of the centre and must end 100 below it, at 390 + 100 = 490.
    /// </summary>
    [Fact]
    public void RotatedImage_TurnsCounterClockwiseAboutItsCentre()
    {
        (UIFixture ui, RecordingRenderer renderer, UIDrawContext context) = Setup();
        UIFixture.Place(ui.Canvas, new Image("needle") { Rotation = 90 }, 100, 100, 200, 20);
        ui.Frame();

        context.Draw(ui.Canvas);

        // A 200 x 20 bar centred at screen (200, 390) stands upright after a quarter turn.
        Assert.Equal(6, renderer.Triangles.Count);
        Assert.Equal(190, renderer.Triangles.Min(v => v.X), 3);
        Assert.Equal(210, renderer.Triangles.Max(v => v.X), 3);
        Assert.Equal(290, renderer.Triangles.Min(v => v.Y), 3);
        Assert.Equal(490, renderer.Triangles.Max(v => v.Y), 3);
        // Counter-clockwise: the bar's left end (first corner) ends up at the bottom.
        Assert.Equal(490, renderer.Triangles[0].Y, 3);
    }
}
