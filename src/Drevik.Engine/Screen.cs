using System.Numerics;

namespace Drevik.Engine;

/// <summary>Size of the drawing surface in pixels; headless hosts report the configured window size.</summary>
public sealed class Screen
{
    internal Screen(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public Vector2 Size => new(Width, Height);

    public float AspectRatio => Height == 0 ? 1f : (float)Width / Height;

    /// <summary>Dots per inch of the monitor the window is on; 0 when unknown (headless).</summary>
    public float Dpi { get; internal set; }

    /// <summary>
    /// The display mode asked for; a window takes it at its next frame, a headless host only keeps it. None leaves
    /// the window as it was opened.
    /// </summary>
    public Rendering.DisplayMode? Requested { get; set; }

    public event Action<Screen>? OnResized;

    internal void Update(int width, int height)
    {
        if (width == Width && height == Height)
            return;
        Width = width;
        Height = height;
        OnResized?.Invoke(this);
    }
}
