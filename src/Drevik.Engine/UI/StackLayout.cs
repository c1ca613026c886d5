/*
 * Measures and places a run of widgets along one axis, which the constructor fixes for the
 * object's life. PreferredSize adds up the children's lengths and takes the widest across, while
 * ArrangeChildren walks the same children and writes each one's Rect through Place. Both skip
 * inactive children and use the same Padding and Spacing, so a change to one loop must be matched
 * in the other or the measured size no longer fits the placement.
 */
using System.Numerics;

namespace Drevik.Engine.UI;

/// <summary>
/// Places its active children one after another, each as long as it prefers along the stacking direction:
/// top-down for a column, left to right for a row.
/// </summary>
public abstract class StackLayout : LayoutGroup
{
    private readonly bool m_vertical;

    protected StackLayout(string name, bool vertical) : base(name)
    {
        m_vertical = vertical;
    }

    /// <summary>Children fill the content across the stacking direction instead of keeping their preferred size.</summary>
    public bool StretchAcross { get; set; } = true;

    public override Vector2 PreferredSize
    {
        get
        {
            float along = 0, across = 0;
            int count = 0;
            for (int i = 0; i < Children.Count; i++)
            {
                Widget child = Children[i];
                if (!child.ActiveSelf)
                    continue;
                Vector2 childSize = child.PreferredSize;
                along += m_vertical ? childSize.Y : childSize.X;
                across = Math.Max(across, m_vertical ? childSize.X : childSize.Y);
                count++;
            }
            // Spacing goes only between children, so none is added for zero or one. A column of
            // 100x20 and 80x30 with spacing 5 and padding 10 on each side gives 55 along, 100
            // across, and so 120x75.
            along += Math.Max(0, count - 1) * Spacing;
            Vector2 size = m_vertical
                ? new Vector2(across + Padding.Left + Padding.Right, along + Padding.Top + Padding.Bottom)
                : new Vector2(along + Padding.Left + Padding.Right, across + Padding.Top + Padding.Bottom);
            return Vector2.Max(size, MinSize);
        }
    }

    protected override void ArrangeChildren(LayoutRect content)
    {
        // Distance from the content's top or left edge to the next child. With padding 10, spacing
        // 5 and a first child 20 tall, the second starts at 35.
        float position = m_vertical ? Padding.Top : Padding.Left;
        float inner = m_vertical ? content.Width - Padding.Left - Padding.Right : content.Height - Padding.Top - Padding.Bottom;
        for (int i = 0; i < Children.Count; i++)
        {
            Widget child = Children[i];
            if (!child.ActiveSelf)
                continue;
            Vector2 size = child.PreferredSize;
            if (m_vertical)
            {
                Place(child, Padding.Left, position, new Vector2(StretchAcross ? inner : size.X, size.Y));
                position += size.Y + Spacing;
            }
            else
            {
                Place(child, position, Padding.Top, new Vector2(size.X, StretchAcross ? inner : size.Y));
                position += size.X + Spacing;
            }
        }
    }
}
