/*
 * Builds a glyph texture through raylib and keeps, per codepoint, the source rectangle and drawing
 * offsets that TryGet returns. The constructor rasterizes the font, packs the glyphs into an
 * image, uploads it, then copies the metrics and frees the native buffers. The texture outlives
 * the constructor and is released by Dispose.
 */
using Raylib_cs;

namespace Drevik.Engine.UI.Drawing;

/// <summary>A font's glyphs rasterized once into a texture; needs a window (a graphics context).</summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Glyphs are rasterized for this line height in pixels and scaled (with mipmaps) to the size drawn.</summary>
    public const int BaseSize = 48;

    private readonly Dictionary<int, (Rectangle Source, float OffsetX, float OffsetY)> m_glyphs = [];

    public FontAtlas(UIFont font)
    {
        int[] codepoints = font.Codepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = font.Data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, font.Data.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs is null)
            throw new InvalidOperationException($"Font '{font.Source}' could not be rasterized");
        Rectangle* recs = null;
        Raylib_cs.Image image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, 4, 0);
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        // raylib writes the mipmap count into the struct, so Texture must be assigned from the
        // local after this call.
        Raylib.GenTextureMipmaps(&texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Texture = texture;
        // glyphs and recs share an index and must be copied here, before they are freed below. A
        // repeated codepoint keeps its last entry.
        for (int i = 0; i < codepoints.Length; i++)
            m_glyphs[glyphs[i].Value] = (recs[i], glyphs[i].OffsetX, glyphs[i].OffsetY);
        Raylib.UnloadImage(image);
        Raylib.UnloadFontData(glyphs, codepoints.Length);
        Raylib.MemFree(recs);
    }

    public Texture2D Texture { get; }

    public bool TryGet(int codepoint, out Rectangle source, out float offsetX, out float offsetY)
    {
        bool found = m_glyphs.TryGetValue(codepoint, out var glyph);
        (source, offsetX, offsetY) = glyph;
        return found;
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
