using System.Numerics;
using Drevik.Engine.UI.Events;

namespace Drevik.Engine.UI;

/// <summary>
/// A clipped viewport over a taller content column: dragged with a finger or the mouse, coasting on after a
/// flick, and scrolled by the mouse wheel. Children go into <see cref="Content"/>.
/// </summary>
public class ScrollList : Widget, IDragHandler, IScrollHandler
{
    private float m_offset;
    private float m_velocity;
    private bool m_dragging;
    private float m_viewportHeight;
    private float m_pendingDragDistance;

    public ScrollList(Widget? content = null, string name = "") : base(name)
    {
        RaycastTarget = true;
        ClipsChildren = true;
        Content = Add(content ?? new VerticalLayout("content"));
    }

    public Widget Content { get; }

    /// <summary>How far the content is scrolled down from its top, in canvas units.</summary>
    public float Offset
    {
        get => m_offset;
        set => m_offset = Math.Clamp(value, 0, MaxOffset);
    }

    public float MaxOffset => Math.Max(0, Content.PreferredSize.Y - m_viewportHeight);

    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 60;

    /// <summary>Fraction of the coasting speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public float Velocity => m_velocity;

    public void OnBeginDrag(PointerEventData e)
    {
        m_dragging = true;
        m_velocity = 0;
    }

    public void OnDrag(PointerEventData e)
    {
        // Content follows the finger: moving up (positive y) scrolls further down the list.
        float before = m_offset;
        Offset = m_offset + e.Delta.Y / WorldScale.Y;
        m_pendingDragDistance += m_offset - before;
    }

    public void OnEndDrag(PointerEventData e) => m_dragging = false;

    public void OnScroll(PointerEventData e)
    {
        m_velocity = 0;
        Offset = m_offset - e.ScrollDelta.Y * WheelStep;
    }

    protected internal override void Tick(float deltaTime)
    {
        if (deltaTime <= 0)
            return;
        if (m_dragging)
        {
            // Smoothed release speed, so a flick keeps the pace of its last frames.
            float frameVelocity = m_pendingDragDistance / deltaTime;
            m_velocity = m_velocity * 0.5f + frameVelocity * 0.5f;
            m_pendingDragDistance = 0;
            return;
        }
        m_pendingDragDistance = 0;
        if (m_velocity == 0)
            return;
        m_velocity *= MathF.Pow(DecelerationRate, deltaTime);
        float before = m_offset;
        Offset = m_offset + m_velocity * deltaTime;
        // Below ten units a second the list moves less than a pixel a frame: stop rather than creep.
        if (MathF.Abs(m_velocity) < 10 || m_offset == before)
            m_velocity = 0;
    }

    protected override void ArrangeChildren(LayoutRect content)
    {
        m_viewportHeight = content.Height;
        m_offset = Math.Clamp(m_offset, 0, MaxOffset);
        RectTransform r = Content.Rect;
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(1, 1);
        r.Pivot = new Vector2(0.5f, 1);
        r.SizeDelta = new Vector2(0, Content.PreferredSize.Y);
        r.AnchoredPosition = new Vector2(0, m_offset);
    }
}
