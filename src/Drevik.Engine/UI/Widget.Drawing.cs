using Drevik.Engine.UI.Drawing;

namespace Drevik.Engine.UI;

public partial class Widget
{
    internal void DrawTree(UIDrawContext context, float parentAlpha)
    {
        if (!m_activeSelf)
            return;
        float alpha = parentAlpha * Alpha;
        if (alpha <= 0)
            return;
        Draw(context, alpha);
        if (ClipsChildren)
            context.PushClip(WorldRect);
        foreach (Widget child in m_children)
            child.DrawTree(context, alpha);
        if (ClipsChildren)
            context.PopClip();
    }

    /// <summary>Draws the widget itself (its children follow); alpha is the group alpha down to here.</summary>
    protected virtual void Draw(UIDrawContext context, float alpha)
    {
    }
}
