using System.Numerics;
using Raylib_cs;

namespace Drevik.Engine.Rendering;

/// <summary>
/// Drawing in screen pixels (origin top left) on top of the 3D scene, handed to every <see cref="IOverlayDrawer"/>.
/// Clip rectangles nest; each drawer starts unclipped.
/// </summary>
public sealed class Overlay2D
{
    private readonly Graphics m_graphics;
    private readonly Stack<Rect> m_clips = new();

    internal Overlay2D(Graphics graphics)
    {
        m_graphics = graphics;
    }

    /// <summary>The camera that drew the frame, for anchoring overlay items to world points.</summary>
    public Camera? Camera { get; private set; }

    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void FillRect(Rect rect, Color color) =>
        Raylib.DrawRectangleRec(ToRaylib(rect), color.ToRaylib());

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        float roundness = Math.Min(rect.Width, rect.Height) <= 0 ? 0 : Math.Clamp(2f * radius / Math.Min(rect.Width, rect.Height), 0f, 1f);
        Raylib.DrawRectangleRounded(ToRaylib(rect), roundness, 8, color.ToRaylib());
    }

    public void DrawRectOutline(Rect rect, float thickness, Color color) =>
        Raylib.DrawRectangleLinesEx(ToRaylib(rect), thickness, color.ToRaylib());

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        Raylib.DrawLineEx(from, to, thickness, color.ToRaylib());

    public void FillCircle(Vector2 centre, float radius, Color color) =>
        Raylib.DrawCircleV(centre, radius, color.ToRaylib());

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        Raylib.DrawTriangle(a, b, c, color.ToRaylib());

    /// <summary>Draws part of a texture (<paramref name="source"/> in texture pixels) into a screen rectangle.</summary>
    public void DrawTexture(Texture texture, Rect source, Rect destination, Color tint, float rotationDegrees = 0f, Vector2 origin = default) =>
        Raylib.DrawTexturePro(m_graphics.GpuTexture(texture), ToRaylib(source), ToRaylib(destination), origin, rotationDegrees, tint.ToRaylib());

    public void DrawTexture(Texture texture, Rect destination, Color tint) =>
        DrawTexture(texture, new Rect(0, 0, texture.Width, texture.Height), destination, tint);

    /// <summary>Text in the built-in font (Latin only); the UI toolkit brings real fonts.</summary>
    public void DrawText(string text, Vector2 position, float size, Color color) =>
        Raylib.DrawTextEx(Raylib.GetFontDefault(), text, position, size, size / 10f, color.ToRaylib());

    public Vector2 MeasureText(string text, float size) =>
        Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, size, size / 10f);

    /// <summary>Limits drawing to <paramref name="rect"/> (within any enclosing clip) until <see cref="PopClip"/>.</summary>
    public void PushClip(Rect rect)
    {
        Rect clip = m_clips.Count > 0 ? m_clips.Peek().Intersect(rect) : rect;
        m_clips.Push(clip);
        ApplyClip();
    }

    public void PopClip()
    {
        if (m_clips.Count == 0)
            throw new InvalidOperationException("PopClip without PushClip.");
        m_clips.Pop();
        ApplyClip();
    }

    internal void Begin(Camera? camera)
    {
        Camera = camera;
        ResetClip();
    }

    internal void ResetClip()
    {
        if (m_clips.Count == 0)
            return;
        m_clips.Clear();
        Raylib.EndScissorMode();
    }

    private void ApplyClip()
    {
        Raylib.EndScissorMode();
        if (m_clips.Count == 0)
            return;
        Rect clip = m_clips.Peek();
        Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y),
            Math.Max(0, (int)MathF.Ceiling(clip.Width)), Math.Max(0, (int)MathF.Ceiling(clip.Height)));
    }

    private static Rectangle ToRaylib(Rect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);
}
