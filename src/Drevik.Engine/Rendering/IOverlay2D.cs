using System.Numerics;
using Drevik.Engine.UI.Drawing;

namespace Drevik.Engine.Rendering;

/// <summary>
/// Drawing in screen pixels (origin top left) on top of the 3D scene, handed to every <see cref="IOverlayDrawer"/>.
/// Clip rectangles nest; each drawer starts unclipped.
/// </summary>
public interface IOverlay2D
{
    /// <summary>The camera that drew the frame, for anchoring overlay items to world points.</summary>
    Camera? Camera { get; }

    Vector2 ScreenSize { get; }

    /// <summary>Widgets drawn into this overlay (interface text in real fonts, sprites).</summary>
    IUIRenderer Widgets { get; }

    void FillRect(Rect rect, Color color);

    void FillRoundedRect(Rect rect, float radius, Color color);

    void DrawRectOutline(Rect rect, float thickness, Color color);

    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    void FillCircle(Vector2 centre, float radius, Color color);

    /// <summary>A filled triangle with its vertices counter-clockwise on screen (y down).</summary>
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);

    /// <summary>
    /// Draws part of a texture (<paramref name="source"/> in texture pixels) into a screen rectangle, turned clockwise
    /// by <paramref name="rotationDegrees"/> about <paramref name="origin"/> (relative to the destination's corner).
    /// </summary>
    void DrawTexture(Texture texture, Rect source, Rect destination, Color tint, float rotationDegrees = 0f, Vector2 origin = default);

    void DrawTexture(Texture texture, Rect destination, Color tint);

    /// <summary>Text in the built-in font (Latin only); the UI toolkit brings real fonts.</summary>
    void DrawText(string text, Vector2 position, float size, Color color);

    Vector2 MeasureText(string text, float size);

    /// <summary>Limits drawing to <paramref name="rect"/> (within any enclosing clip) until <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);

    void PopClip();
}
