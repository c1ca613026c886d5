using System.Numerics;

namespace Drevik.Engine.UI;

public partial class Widget
{
    /// <summary>
    /// Places this widget inside a parent rectangle (parent space, before scale) and then its active children.
    /// </summary>
    internal void Layout(LayoutRect parentRect, Vector2 parentOffset, Vector2 parentScale)
    {
        LayoutRect local = Rect.Compute(parentRect);
        Vector2 pivot = local.Min + local.Size * Rect.Pivot;
        // Scaling about the pivot: world(p) = offset + scale * p.
        Vector2 scale = parentScale * Rect.Scale;
        Vector2 offset = parentOffset + parentScale * pivot * (Vector2.One - Rect.Scale);
        Vector2 min = offset + scale * local.Min;
        WorldRect = new LayoutRect(min.X, min.Y, local.Width * scale.X, local.Height * scale.Y);
        WorldScale = scale;

        ArrangeChildren(local);
        foreach (Widget child in m_children)
            if (child.m_activeSelf)
                child.Layout(local, offset, scale);
    }

    /// <summary>Lets a widget place its children's rect transforms before they lay out (layout groups).</summary>
    protected virtual void ArrangeChildren(LayoutRect content)
    {
    }

    /// <summary>Per-frame work before layout (animations, scroll inertia); time in unscaled seconds.</summary>
    protected internal virtual void Tick(float deltaTime)
    {
    }

    internal void TickTree(float deltaTime)
    {
        if (!m_activeSelf)
            return;
        Tick(deltaTime);
        // Children may be added or removed while ticking (a list filling itself); index, do not enumerate.
        for (int i = 0; i < m_children.Count; i++)
            m_children[i].TickTree(deltaTime);
    }
}
