using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Drevik.Engine.Raylib.Rendering;

/// <summary>
/// The font of text in the scene: DejaVu Sans Bold from the system at a size that stays sharp up close, with Latin,
/// Greek and Cyrillic letters for player names; Raylib's built-in font when DejaVu is missing. Owned by a window.
/// </summary>
internal sealed unsafe class WorldFont : IDisposable
{
    private const int PixelSize = 48;

    private static readonly string[] s_paths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    private static readonly (int First, int Last)[] s_ranges = [(32, 126), (160, 383), (880, 1023), (1024, 1119)];

    private readonly Font m_font;
    private readonly bool m_owned;

    public WorldFont()
    {
        int[] codepoints = s_ranges.SelectMany(r => Enumerable.Range(r.First, r.Last - r.First + 1)).ToArray();
        foreach (string path in s_paths)
        {
            if (!File.Exists(path))
                continue;
            Font font = Raylib_cs.Raylib.LoadFontEx(path, PixelSize, codepoints, codepoints.Length);
            if (!Raylib_cs.Raylib.IsFontValid(font))
                continue;
            Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            (m_font, m_owned) = (font, true);
            return;
        }
        m_font = Raylib_cs.Raylib.GetFontDefault();
    }

    public Texture2D Atlas => m_font.Texture;

    /// <summary>Height of a line in atlas pixels.</summary>
    public int LineHeight => m_font.BaseSize;

    /// <summary>Width of a line in atlas pixels.</summary>
    public float Measure(string text)
    {
        float width = 0f;
        foreach (Rune rune in text.EnumerateRunes())
            width += Advance(Raylib_cs.Raylib.GetGlyphIndex(m_font, rune.Value));
        return width;
    }

    /// <summary>
    /// Gives <paramref name="sink"/> each glyph's atlas rectangle and its top-left corner in line pixels
    /// (origin at the line's top left, y down).
    /// </summary>
    public void Layout<TSink>(string text, ref TSink sink) where TSink : struct, IGlyphSink
    {
        float x = 0f;
        int padding = m_font.GlyphPadding;
        foreach (Rune rune in text.EnumerateRunes())
        {
            int index = Raylib_cs.Raylib.GetGlyphIndex(m_font, rune.Value);
            Rectangle source = m_font.Recs[index];
            GlyphInfo glyph = m_font.Glyphs[index];
            if (rune.Value != ' ')
            {
                var atlas = new Rect(source.X - padding, source.Y - padding, source.Width + 2 * padding, source.Height + 2 * padding);
                sink.Glyph(atlas, new Vector2(x + glyph.OffsetX - padding, glyph.OffsetY - padding));
            }
            x += Advance(index);
        }
    }

    public void Dispose()
    {
        if (m_owned)
            Raylib_cs.Raylib.UnloadFont(m_font);
    }

    private float Advance(int index)
    {
        GlyphInfo glyph = m_font.Glyphs[index];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : m_font.Recs[index].Width;
        return advance + m_font.BaseSize / 10f; // the spacing the overlay's text uses too
    }

    public interface IGlyphSink
    {
        void Glyph(Rect atlas, Vector2 topLeft);
    }
}
