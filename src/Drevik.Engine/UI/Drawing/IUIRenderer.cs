using System.Numerics;
using Drevik.Engine.Rendering;

namespace Drevik.Engine.UI.Drawing;

/// <summary>What widgets draw with. Rectangles and points are screen pixels, y down, origin top left.</summary>
public interface IUIRenderer
{
    void FillRect(Rect rect, Color color);

    /// <summary>
    /// Draws a region of a sprite's texture (pixels of the texture) into a screen rectangle, turned
    /// counter-clockwise about the rectangle's centre.
    /// </summary>
    void DrawSprite(Sprite sprite, Rect source, Rect target, Color tint, float rotationDegrees = 0);

    /// <summary>A filled triangle; the vertices may come in either order.</summary>
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);

    /// <summary>Draws one line of text whose line box starts at the top-left point.</summary>
    void DrawText(UIFont font, ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Color color);

    /// <summary>Clips what follows to a rectangle, within any enclosing clip, until <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);

    void PopClip();
}
