using System.Numerics;
using Color = Raylib_cs.Color;

namespace Drevik.Engine.UI.Drawing;

/// <summary>What widgets draw with. Rectangles and points are screen pixels, y down, origin top left.</summary>
public interface IUIRenderer
{
    void FillRect(LayoutRect rect, Color color);

    /// <summary>Draws a region of a sprite's texture (pixels of the texture) into a screen rectangle.</summary>
    void DrawSprite(Sprite sprite, LayoutRect source, LayoutRect target, Color tint);

    /// <summary>Draws one line of text whose line box starts at the top-left point.</summary>
    void DrawText(UIFont font, ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Color color);

    /// <summary>Clips everything after it to a rectangle until <see cref="EndClip"/>; none clears the clip.</summary>
    void BeginClip(LayoutRect rect);

    void EndClip();
}
