/*
 * Turns UI drawing calls into calls on one 2D overlay, passing rectangles and clips straight
 * through and adapting sprites, triangles and text to what the overlay expects. Text is drawn as
 * one textured quad per glyph, cut from an atlas that is built once per font and size and then
 * reused from a dictionary. Clips are a push and pop pair on the overlay, so callers must balance
 * them.
 */
using System.Numerics;
using Drevik.Engine.Raylib.Rendering;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using Drevik.Engine.UI.Drawing;

namespace Drevik.Engine.Raylib.UI.Drawing;

/// <summary>Draws widgets through the window's 2D overlay; glyph atlases become textures on first use.</summary>
internal sealed class OverlayUIRenderer(Overlay2D overlay) : IUIRenderer
{
    private readonly Dictionary<(UIFont Font, int Size), (GlyphAtlas Atlas, Texture Texture)> m_atlases = [];

    public void FillRect(Rect rect, Color color) => overlay.FillRect(rect, color);

    public void DrawSprite(Sprite sprite, Rect source, Rect target, Color tint, float rotationDegrees = 0)
    {
        if (rotationDegrees == 0)
        {
            overlay.DrawTexture(sprite.Texture, source, target, tint);
            return;
        }
        // The overlay turns clockwise about an origin inside the destination, placed at the destination's corner.
        Vector2 half = target.Size / 2;
        // Moving the position by half the size cancels the origin, so the sprite turns about its
        // centre: a 40x20 target at (10, 20) is passed at (30, 30) with origin (20, 10).
        var around = new Rect(target.X + half.X, target.Y + half.Y, target.Width, target.Height);
        overlay.DrawTexture(sprite.Texture, source, around, tint, -rotationDegrees, half);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // The overlay wants the vertices counter-clockwise on screen (y down).
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // With y down, (0,0), (1,0), (0,1) gives cross = 1, which is clockwise on screen, so b and
        // c swap.
        if (cross > 0)
            (b, c) = (c, b);
        overlay.FillTriangle(a, b, c, color);
    }

    public void DrawText(UIFont font, ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Color color)
    {
        (GlyphAtlas atlas, Texture texture) = Atlas(font, GlyphAtlas.SizeFor(pixelSize));
        // Glyph offsets and sizes are in atlas pixels, and the atlas size can differ from the
        // requested one.
        float scale = pixelSize / atlas.PixelSize;
        float x = topLeft.X;
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = font.Resolve(UIFont.CodepointAt(text, ref i));
            if (codepoint != ' ' && atlas.TryGet(codepoint, out GlyphAtlas.Glyph glyph))
            {
                Rect source = glyph.Source;
                var target = new Rect(x + glyph.OffsetX * scale, topLeft.Y + glyph.OffsetY * scale, source.Width * scale, source.Height * scale);
                overlay.DrawTexture(texture, source, target, color);
            }
            // Runs for spaces and glyphs missing from the atlas too, so they still take up width;
            // the advance is already in requested pixels and needs no scale.
            x += font.Advance(codepoint, pixelSize);
        }
    }

    public void PushClip(Rect rect) => overlay.PushClip(rect);

    public void PopClip() => overlay.PopClip();

    private (GlyphAtlas, Texture) Atlas(UIFont font, int size)
    {
        if (m_atlases.TryGetValue((font, size), out var entry))
            return entry;
        var atlas = new GlyphAtlas(font, size);
        var texture = new Texture(new Engine.Resources.Image(atlas.Width, atlas.Height, atlas.Pixels));
        m_atlases[(font, size)] = (atlas, texture);
        return (atlas, texture);
    }
}
