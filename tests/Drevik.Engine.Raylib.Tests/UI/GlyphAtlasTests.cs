/*
 * Checks glyphs rasterised at 24 pixels by reading the atlas's pixel buffer directly, so no window
 * is needed. The tests share one font and one atlas and only read them; they compare glyph boxes
 * and offsets with the font's own ascent and descent.
 */
using Drevik.Engine.Raylib.UI.Drawing;
using Drevik.Engine.UI;

namespace Drevik.Engine.Raylib.Tests.UI;

public class GlyphAtlasTests
{
    private static readonly UIFont s_font = UIFont.LoadDefault();
    /// <summary>
    /// Must stay below s_font, because static initialisers run in textual order and this one uses
    /// the font.
    /// </summary>
    private static readonly GlyphAtlas s_atlas = new(s_font, 24);

    private static int Coverage(GlyphAtlas.Glyph glyph)
    {
        // Pixels are four bytes with alpha last: in an atlas 256 wide, pixel (3, 2) has its alpha
        // at 4 * (2 * 256 + 3) + 3 = 2063.
        int covered = 0;
        for (int y = (int)glyph.Source.Y; y < (int)(glyph.Source.Y + glyph.Source.Height); y++)
            for (int x = (int)glyph.Source.X; x < (int)(glyph.Source.X + glyph.Source.Width); x++)
                if (s_atlas.Pixels[4 * (y * s_atlas.Width + x) + 3] > 128)
                    covered++;
        return covered;
    }

    [Theory]
    [InlineData('A')]
    [InlineData('ß')]
    [InlineData('Ж')]
    [InlineData('€')]
    public void Glyphs_AreInkedInsideTheirBoxAndSitOnTheLine(char c)
    {
        Assert.True(s_atlas.TryGet(c, out GlyphAtlas.Glyph glyph));
        float lineHeight = s_font.Ascent(24) + s_font.Descent(24);

        Assert.True(Coverage(glyph) > 20, $"'{c}' has {Coverage(glyph)} inked pixels");
        Assert.InRange(glyph.OffsetY, 0, s_font.Ascent(24));
        Assert.True(glyph.OffsetY + glyph.Source.Height <= lineHeight + 3, $"'{c}' reaches {glyph.OffsetY + glyph.Source.Height}");
    }

    [Fact]
    public void CapitalLetters_ReachTheCapHeightAboveTheBaseline()
    {
        // DejaVu's capitals stand about 0.73 em tall; from the line top they start at ascent minus that.
        Assert.True(s_atlas.TryGet('H', out GlyphAtlas.Glyph h));
        float baseline = s_font.Ascent(24);

        // 0.73 * 24 is 17.52, so heights from about 15.9 to 19.1 pass.
        Assert.Equal(0.73f * 24, h.Source.Height, 1.6f);
        Assert.Equal(baseline, h.OffsetY + h.Source.Height, 1.6f);
    }

    [Fact]
    public void Atlas_IsWhiteWithCoverageInAlpha_AndSizesAreWholePixels()
    {
        // Checks one pixel in 97 to keep the number of assertions small.
        Assert.All(Enumerable.Range(0, s_atlas.Width * s_atlas.Height).Where(i => i % 97 == 0),
            i => Assert.Equal((255, 255, 255), (s_atlas.Pixels[4 * i], s_atlas.Pixels[4 * i + 1], s_atlas.Pixels[4 * i + 2])));
        Assert.Equal(24, s_atlas.PixelSize);
        Assert.Equal(17, GlyphAtlas.SizeFor(16.6f));
        // Very small requests are raised to 4 rather than rounded to 1.
        Assert.Equal(4, GlyphAtlas.SizeFor(1));
        Assert.False(s_atlas.TryGet('中', out _));
    }
}
