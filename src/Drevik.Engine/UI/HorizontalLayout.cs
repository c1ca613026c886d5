using System.Numerics;

namespace Drevik.Engine.UI;

/// <summary>Lines its children up from the left, each as wide as it prefers.</summary>
public class HorizontalLayout : LayoutGroup
{
    public HorizontalLayout(string name = "") : base(name)
    {
    }

    /// <summary>Children take the full content height instead of their preferred height.</summary>
    public bool StretchHeight { get; set; } = true;

    public override Vector2 PreferredSize
    {
        get
        {
            float width = 0, height = 0;
            int count = 0;
            for (int i = 0; i < Children.Count; i++)
            {
                Widget child = Children[i];
                if (!child.ActiveSelf)
                    continue;
                Vector2 size = child.PreferredSize;
                width += size.X;
                height = Math.Max(height, size.Y);
                count++;
            }
            width += Math.Max(0, count - 1) * Spacing;
            return new Vector2(width + Padding.Left + Padding.Right, height + Padding.Top + Padding.Bottom);
        }
    }

    protected override void ArrangeChildren(LayoutRect content)
    {
        float x = Padding.Left;
        float inner = content.Height - Padding.Top - Padding.Bottom;
        for (int i = 0; i < Children.Count; i++)
        {
            Widget child = Children[i];
            if (!child.ActiveSelf)
                continue;
            Vector2 size = child.PreferredSize;
            Place(child, x, Padding.Top, new Vector2(size.X, StretchHeight ? inner : size.Y));
            x += size.X + Spacing;
        }
    }
}
