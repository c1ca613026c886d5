using Drevik.Engine.UI;
using Raylib_cs;

namespace Drevik.Engine.Raylib.UI.Drawing;

/// <summary>
/// A font's glyphs rasterized for one pixel size into a white RGBA image whose alpha is the coverage.
/// Built on the CPU (no window needed); the renderer uploads it once.
/// </summary>
public sealed unsafe class GlyphAtlas
{
    private readonly Dictionary<int, Glyph> m_glyphs = [];

    public readonly record struct Glyph(Rect Source, float OffsetX, float OffsetY);

    public GlyphAtlas(UIFont font, int pixelSize)
    {
        PixelSize = pixelSize;
        // The rasterizer sizes glyphs by line height (ascent + descent); our sizes are em sizes.
        int lineHeight = Math.Max(1, (int)MathF.Round(pixelSize * (font.Ascent(1) + font.Descent(1))));
        int[] codepoints = [.. font.Codepoints];
        GlyphInfo* glyphs;
        fixed (byte* data = font.Data)
        fixed (int* cps = codepoints)
            glyphs = Raylib_cs.Raylib.LoadFontData(data, font.Data.Length, lineHeight, cps, codepoints.Length, FontType.Default);
        if (glyphs is null)
            throw new InvalidDataException($"Font '{font.Source}' could not be rasterized");
        Rectangle* recs = null;
        Raylib_cs.Image atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, lineHeight, 2, 0);
        try
        {
            Width = atlas.Width;
            Height = atlas.Height;
            Pixels = ToWhiteRgba((byte*)atlas.Data, Width * Height);
            for (int i = 0; i < codepoints.Length; i++)
            {
                Rectangle r = recs[i];
                m_glyphs[glyphs[i].Value] = new Glyph(new Rect(r.X, r.Y, r.Width, r.Height), glyphs[i].OffsetX, glyphs[i].OffsetY);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(atlas);
            Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib_cs.Raylib.MemFree(recs);
        }
    }

    /// <summary>The em size in pixels the glyphs were made for.</summary>
    public int PixelSize { get; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, rows from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Where a glyph sits in the atlas and where it goes relative to the pen at the line top.</summary>
    public bool TryGet(int codepoint, out Glyph glyph) => m_glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>Atlases come in whole pixel sizes; text is drawn from the nearest one.</summary>
    public static int SizeFor(float pixelSize) => Math.Clamp((int)MathF.Round(pixelSize), 4, 256);

    private static byte[] ToWhiteRgba(byte* grayAlpha, int pixels)
    {
        // The atlas comes as gray + alpha pairs with the coverage in alpha.
        var rgba = new byte[pixels * 4];
        for (int i = 0; i < pixels; i++)
        {
            rgba[4 * i] = rgba[4 * i + 1] = rgba[4 * i + 2] = 255;
            rgba[4 * i + 3] = grayAlpha[2 * i + 1];
        }
        return rgba;
    }
}
