using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>
/// Keeps a full-screen panel inside the part of the screen free of notches, rounded corners and system bars,
/// following rotation and cut-out changes. The left and bottom insets count at 70 %, the right and top in full.
/// </summary>
public sealed class UI_SafeArea(Widget panel, Canvas canvas) : Component
{
    private const float LowerInsetShare = 0.7f;

    private LayoutRect m_safeArea;
    private int m_width;
    private int m_height;

    public Widget Panel { get; } = panel;

    public Canvas Canvas { get; } = canvas;

    /// <summary>Sets the panel's anchors from the canvas's safe area and screen size.</summary>
    public void ApplySafeArea()
    {
        m_safeArea = Canvas.SafeArea;
        m_width = (int)Canvas.ScreenSize.X;
        m_height = (int)Canvas.ScreenSize.Y;
        if (m_width <= 0 || m_height <= 0)
            return; // not laid out yet: applied in the first frame that knows the size
        var size = new Vector2(m_width, m_height);
        Panel.Rect.AnchorMin = LowerInsetShare * m_safeArea.Min / size;
        Panel.Rect.AnchorMax = m_safeArea.Max / size;
        Panel.Rect.SizeDelta = Vector2.Zero;
        Panel.Rect.AnchoredPosition = Vector2.Zero;
    }

    protected override void Awake() => ApplySafeArea();

    protected override void Update()
    {
        if (Canvas.SafeArea != m_safeArea || (int)Canvas.ScreenSize.X != m_width || (int)Canvas.ScreenSize.Y != m_height)
            ApplySafeArea();
    }
}
