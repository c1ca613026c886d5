using System.Numerics;

namespace Drevik.Engine.UI;

/// <summary>Stacks its children from the top down, each as tall as it prefers.</summary>
public class VerticalLayout : LayoutGroup
{
    public VerticalLayout(string name = "") : base(name)
    {
    }

    /// <summary>Children take the full content width instead of their preferred width.</summary>
    public bool StretchWidth { get; set; } = true;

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
                width = Math.Max(width, size.X);
                height += size.Y;
                count++;
            }
            height += Math.Max(0, count - 1) * Spacing;
            return new Vector2(width + Padding.Left + Padding.Right, height + Padding.Top + Padding.Bottom);
        }
    }

    protected override void ArrangeChildren(LayoutRect content)
    {
        float y = Padding.Top;
        float inner = content.Width - Padding.Left - Padding.Right;
        for (int i = 0; i < Children.Count; i++)
        {
            Widget child = Children[i];
            if (!child.ActiveSelf)
                continue;
            Vector2 size = child.PreferredSize;
            Place(child, Padding.Left, y, new Vector2(StretchWidth ? inner : size.X, size.Y));
            y += size.Y + Spacing;
        }
    }
}
