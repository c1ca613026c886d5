/*
 * Draws rectangles, sprites and text with immediate raylib calls, so the window must be open and a
 * frame in progress. DrawText takes its glyph quads from a texture that Atlas builds and uploads
 * once per font and whole pixel size. Those textures belong to this object and live until Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Drevik.Engine.UI.Drawing;

/// <summary>Draws widgets into the raylib window, after the 3D scene; glyph atlases are built per font on first use.</summary>
public sealed class RaylibUIRenderer : IUIRenderer, IDisposable
{
    private readonly Dictionary<(UIFont Font, int Size), (GlyphAtlas Atlas, Texture2D Texture)> m_atlases = [];

    public void FillRect(LayoutRect rect, Color color) =>
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), color);

    public void DrawSprite(Sprite sprite, LayoutRect source, LayoutRect target, Color tint) =>
        Raylib.DrawTexturePro(sprite.Texture, new Rectangle(source.X, source.Y, source.Width, source.Height),
            new Rectangle(target.X, target.Y, target.Width, target.Height), Vector2.Zero, 0, tint);

    public void DrawText(UIFont font, ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Color color)
    {
        (GlyphAtlas atlas, Texture2D texture) = Atlas(font, GlyphAtlas.SizeFor(pixelSize));
        float scale = pixelSize / atlas.PixelSize;
        float x = topLeft.X;
        for (int i = 0; i < text.Length; i++)
        {
            // CodepointAt gets the index by reference, so it can move the loop on when a character
            // takes more than one char.
            int codepoint = font.Resolve(UIFont.CodepointAt(text, ref i));
            if (codepoint != ' ' && atlas.TryGet(codepoint, out GlyphAtlas.Glyph glyph))
            {
                LayoutRect s = glyph.Source;
                var target = new Rectangle(x + glyph.OffsetX * scale, topLeft.Y + glyph.OffsetY * scale, s.Width * scale, s.Height * scale);
                Raylib.DrawTexturePro(texture, new Rectangle(s.X, s.Y, s.Width, s.Height), target, Vector2.Zero, 0, color);
            }
            x += font.Advance(codepoint, pixelSize);
        }
    }

    private unsafe (GlyphAtlas, Texture2D) Atlas(UIFont font, int size)
    {
        if (m_atlases.TryGetValue((font, size), out var entry))
            return entry;
        var atlas = new GlyphAtlas(font, size);
        Texture2D texture;
        // The array is pinned only for the upload, which copies the pixels to the GPU. The image
        // borrows managed memory, so it must not be passed to UnloadImage.
        fixed (byte* pixels = atlas.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        // Glyphs are drawn at fractional positions and scales, which bilinear filtering smooths.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        m_atlases[(font, size)] = (atlas, texture);
        return (atlas, texture);
    }

    public void BeginClip(LayoutRect rect)
    {
        // Edges round outwards so partly covered pixels stay visible: x 10.6 with width 20.2
        // becomes 10 to 31, a width of 21. Negative sizes become 0.
        int x = (int)MathF.Floor(rect.X), y = (int)MathF.Floor(rect.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(rect.X + rect.Width) - x),
            Math.Max(0, (int)MathF.Ceiling(rect.Y + rect.Height) - y));
    }

    public void EndClip() => Raylib.EndScissorMode();

    public void Dispose()
    {
        // Sprite textures are not unloaded here, only the atlas ones. Clearing the cache keeps a
        // second call from unloading them twice.
        foreach ((_, Texture2D texture) in m_atlases.Values)
            Raylib.UnloadTexture(texture);
        m_atlases.Clear();
    }
}
