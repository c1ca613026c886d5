/*
 * Gives overlay drawers immediate 2D calls in screen coordinates, most of them passed straight to
 * Raylib. Graphics owns the one instance, calls Begin once per frame after the 3D scene and
 * ResetClip after each drawer. The only state kept between calls is the camera and a stack of
 * clips, whose top is the area in force.
 */
using System.Numerics;
using Drevik.Engine.Raylib.UI.Drawing;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI.Drawing;
using Raylib_cs;
using Camera = Drevik.Engine.Rendering.Camera;
using Color = Drevik.Engine.Rendering.Color;

namespace Drevik.Engine.Raylib.Rendering;

/// <summary>The window's 2D pass over the 3D scene, handed to every <see cref="IOverlayDrawer"/>.</summary>
internal sealed class Overlay2D : IOverlay2D
{
    private readonly Graphics m_graphics;
    private readonly Stack<Rect> m_clips = new();

    public Overlay2D(Graphics graphics)
    {
        m_graphics = graphics;
        Widgets = new OverlayUIRenderer(this);
    }

    public Camera? Camera { get; private set; }

    public IUIRenderer Widgets { get; }

    public Vector2 ScreenSize => new(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());

    public void FillRect(Rect rect, Color color) =>
        Raylib_cs.Raylib.DrawRectangleRec(ToRaylib(rect), color.ToRaylib());

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        // Raylib wants the radius as a share of half the shorter side: radius 10 on 100 by 40
        // gives 0.5, and radius 30 is clamped to 1. An empty rectangle gets 0 instead of a
        // division by zero.
        float roundness = Math.Min(rect.Width, rect.Height) <= 0 ? 0 : Math.Clamp(2f * radius / Math.Min(rect.Width, rect.Height), 0f, 1f);
        Raylib_cs.Raylib.DrawRectangleRounded(ToRaylib(rect), roundness, 8, color.ToRaylib());
    }

    public void DrawRectOutline(Rect rect, float thickness, Color color) =>
        Raylib_cs.Raylib.DrawRectangleLinesEx(ToRaylib(rect), thickness, color.ToRaylib());

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        Raylib_cs.Raylib.DrawLineEx(from, to, thickness, color.ToRaylib());

    public void FillCircle(Vector2 centre, float radius, Color color) =>
        Raylib_cs.Raylib.DrawCircleV(centre, radius, color.ToRaylib());

    /// <summary>
    /// Raylib expects the corners counter-clockwise; in the other order the triangle is culled.
    /// </summary>
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        Raylib_cs.Raylib.DrawTriangle(a, b, c, color.ToRaylib());

    public void DrawTexture(Texture texture, Rect source, Rect destination, Color tint, float rotationDegrees = 0f, Vector2 origin = default) =>
        Raylib_cs.Raylib.DrawTexturePro(m_graphics.GpuTexture(texture), ToRaylib(source), ToRaylib(destination), origin, rotationDegrees, tint.ToRaylib());

    public void DrawTexture(Texture texture, Rect destination, Color tint) =>
        DrawTexture(texture, new Rect(0, 0, texture.Width, texture.Height), destination, tint);

    public void DrawText(string text, Vector2 position, float size, Color color) =>
        Raylib_cs.Raylib.DrawTextEx(Raylib_cs.Raylib.GetFontDefault(), text, position, size, size / 10f, color.ToRaylib());

    /// <summary>
    /// Spacing must stay the same as in DrawText, or measured and drawn widths differ.
    /// </summary>
    public Vector2 MeasureText(string text, float size) =>
        Raylib_cs.Raylib.MeasureTextEx(Raylib_cs.Raylib.GetFontDefault(), text, size, size / 10f);

    public void PushClip(Rect rect)
    {
        // Stored already cut to its parent, so a nested clip cannot widen the area and PopClip
        // only has to reapply the top.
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

    public void Begin(Camera? camera)
    {
        Camera = camera;
        ResetClip();
    }

    public void ResetClip()
    {
        if (m_clips.Count == 0)
            return;
        m_clips.Clear();
        Raylib_cs.Raylib.EndScissorMode();
    }

    private void ApplyClip()
    {
        // Ending the scissor mode flushes the batch, so shapes queued earlier are still drawn
        // under the old clip.
        Raylib_cs.Raylib.EndScissorMode();
        if (m_clips.Count == 0)
            return;
        Rect clip = m_clips.Peek();
        // Position rounds down and size up: X 10.6 and width 20.2 become 10 and 21. A negative
        // size becomes 0, which hides everything.
        Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y),
            Math.Max(0, (int)MathF.Ceiling(clip.Width)), Math.Max(0, (int)MathF.Ceiling(clip.Height)));
    }

    private static Rectangle ToRaylib(Rect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);
}
