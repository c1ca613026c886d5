using System.Numerics;
using Drevik.Engine.Rendering;

namespace Drevik.Engine.UI.Drawing;

/// <summary>One drawing pass over a canvas: converts canvas rectangles to pixels and keeps nested clips.</summary>
public sealed class UIDrawContext
{
    private readonly List<Rect> m_clips = [];

    public UIDrawContext(IUIRenderer renderer)
    {
        Renderer = renderer;
    }

    public IUIRenderer Renderer { get; }
    public Canvas Canvas { get; private set; } = null!;

    /// <summary>The current clip in screen pixels, when one is set.</summary>
    public Rect? Clip => m_clips.Count > 0 ? m_clips[^1] : null;

    /// <summary>Draws a whole canvas tree; call after its layout.</summary>
    public void Draw(Canvas canvas)
    {
        Canvas = canvas;
        m_clips.Clear();
        canvas.DrawTree(this, 1);
    }

    public Rect ToScreen(LayoutRect canvasRect) => Canvas.CanvasToScreen(canvasRect);

    /// <summary>Whether a screen rectangle can show at all inside the current clip.</summary>
    public bool IsVisible(Rect screenRect)
    {
        if (m_clips.Count == 0)
            return true;
        Rect overlap = m_clips[^1].Intersect(screenRect);
        return overlap.Width > 0 && overlap.Height > 0;
    }

    public void FillRect(LayoutRect canvasRect, Color color, float alpha)
    {
        Rect screen = ToScreen(canvasRect);
        if (color.A > 0 && IsVisible(screen))
            Renderer.FillRect(screen, Fade(color, alpha));
    }

    public void PushClip(LayoutRect canvasRect)
    {
        Rect screen = ToScreen(canvasRect);
        m_clips.Add(m_clips.Count > 0 ? m_clips[^1].Intersect(screen) : screen);
        Renderer.PushClip(screen);
    }

    public void PopClip()
    {
        m_clips.RemoveAt(m_clips.Count - 1);
        Renderer.PopClip();
    }

    public static Color Fade(Color color, float alpha) =>
        new(color.R, color.G, color.B, (byte)Math.Clamp(MathF.Round(color.A * alpha), 0, 255));
}
