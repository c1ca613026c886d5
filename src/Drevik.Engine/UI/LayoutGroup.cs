using System.Numerics;

namespace Drevik.Engine.UI;

/// <summary>A widget that places its active children itself, in a row, a column or a grid.</summary>
public abstract class LayoutGroup : Widget
{
    protected LayoutGroup(string name) : base(name)
    {
    }

    public Padding Padding { get; set; }
    public float Spacing { get; set; }

    /// <summary>The group prefers at least this size, however little its children need.</summary>
    public Vector2 MinSize { get; set; }

    /// <summary>Places a child with its top-left corner at (x, y) below the content's top-left corner.</summary>
    protected static void Place(Widget child, float x, float y, Vector2 size)
    {
        RectTransform r = child.Rect;
        r.AnchorMin = r.AnchorMax = new Vector2(0, 1);
        r.Pivot = new Vector2(0, 1);
        r.AnchoredPosition = new Vector2(x, -y);
        r.SizeDelta = size;
    }
}
