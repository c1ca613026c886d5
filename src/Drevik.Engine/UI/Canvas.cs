using System.Numerics;

namespace Drevik.Engine.UI;

/// <summary>
/// The root of an interface tree, covering the whole screen. Canvas units are screen pixels divided by the
/// scaler's factor, y up, origin at the bottom left.
/// </summary>
public sealed class Canvas : Widget
{
    private LayoutRect? m_safeArea;

    public Canvas(string name = "Canvas") : base(name)
    {
        Rect.Stretch();
    }

    public CanvasScaler Scaler { get; } = new();

    /// <summary>Canvases with a higher order are drawn and hit above those with a lower one.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen size in pixels at the last layout.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>Screen pixels per canvas unit at the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1;

    /// <summary>Dots per inch of the screen, 0 when unknown.</summary>
    public float Dpi { get; set; }

    /// <summary>
    /// The part of the screen free of cut-outs and system bars, in pixels with the origin at the bottom left.
    /// The whole screen unless the game sets one.
    /// </summary>
    public LayoutRect SafeArea
    {
        get => m_safeArea ?? new LayoutRect(0, 0, ScreenSize.X, ScreenSize.Y);
        set => m_safeArea = value;
    }

    public void ResetSafeArea() => m_safeArea = null;

    /// <summary>The anchors that fit a stretched panel exactly to the safe area.</summary>
    public (Vector2 Min, Vector2 Max) SafeAreaAnchors()
    {
        if (ScreenSize.X <= 0 || ScreenSize.Y <= 0)
            return (Vector2.Zero, Vector2.One);
        LayoutRect area = SafeArea;
        return (area.Min / ScreenSize, area.Max / ScreenSize);
    }

    /// <summary>Lays the whole tree out for a screen of the given pixel size.</summary>
    public void Layout(float screenWidth, float screenHeight)
    {
        ScreenSize = new Vector2(screenWidth, screenHeight);
        ScaleFactor = Scaler.ScaleFactor(screenWidth, screenHeight);
        var size = new LayoutRect(0, 0, screenWidth / ScaleFactor, screenHeight / ScaleFactor);
        Layout(size, Vector2.Zero, Vector2.One);
    }

    /// <summary>Converts a screen position (pixels, y down, as the mouse and touches report) to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X / ScaleFactor, (ScreenSize.Y - screen.Y) / ScaleFactor);

    /// <summary>Converts a canvas rectangle to a screen rectangle (pixels, y down, top-left corner).</summary>
    public Rect CanvasToScreen(LayoutRect rect) =>
        new(rect.X * ScaleFactor, ScreenSize.Y - (rect.Y + rect.Height) * ScaleFactor,
            rect.Width * ScaleFactor, rect.Height * ScaleFactor);
}
