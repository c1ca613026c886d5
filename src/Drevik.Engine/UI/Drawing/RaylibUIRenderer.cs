using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Drevik.Engine.UI.Drawing;

/// <summary>Draws widgets into the raylib window, after the 3D scene; glyph atlases are built per font on first use.</summary>
public sealed class RaylibUIRenderer : IUIRenderer, IDisposable
{
    private readonly Dictionary<UIFont, FontAtlas> m_atlases = [];

    public void FillRect(LayoutRect rect, Color color) =>
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), color);

    public void DrawSprite(Sprite sprite, LayoutRect source, LayoutRect target, Color tint) =>
        Raylib.DrawTexturePro(sprite.Texture, new Rectangle(source.X, source.Y, source.Width, source.Height),
            new Rectangle(target.X, target.Y, target.Width, target.Height), Vector2.Zero, 0, tint);

    public void DrawText(UIFont font, ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Color color)
    {
        if (!m_atlases.TryGetValue(font, out FontAtlas? atlas))
        {
            atlas = new FontAtlas(font);
            m_atlases[font] = atlas;
        }
        // The rasterizer sizes glyphs by line height (ascent + descent), our sizes are em sizes.
        float scale = pixelSize * (font.Ascent(1) + font.Descent(1)) / FontAtlas.BaseSize;
        // The atlas places glyphs from the top of a line at the font's ascent; the widget's line box does too.
        float x = topLeft.X;
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = font.Resolve(UIFont.CodepointAt(text, ref i));
            if (codepoint != ' ' && atlas.TryGet(codepoint, out Rectangle source, out float offsetX, out float offsetY))
            {
                var target = new Rectangle(x + offsetX * scale, topLeft.Y + offsetY * scale, source.Width * scale, source.Height * scale);
                Raylib.DrawTexturePro(atlas.Texture, source, target, Vector2.Zero, 0, color);
            }
            x += font.Advance(codepoint, pixelSize);
        }
    }

    public void BeginClip(LayoutRect rect)
    {
        int x = (int)MathF.Floor(rect.X), y = (int)MathF.Floor(rect.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(rect.X + rect.Width) - x),
            Math.Max(0, (int)MathF.Ceiling(rect.Y + rect.Height) - y));
    }

    public void EndClip() => Raylib.EndScissorMode();

    public void Dispose()
    {
        foreach (FontAtlas atlas in m_atlases.Values)
            atlas.Dispose();
        m_atlases.Clear();
    }
}
