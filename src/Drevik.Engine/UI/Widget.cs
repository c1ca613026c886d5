using System.Numerics;

namespace Drevik.Engine.UI;

/// <summary>
/// A node of the interface tree: a rectangle placed by its <see cref="RectTransform"/> inside its parent,
/// drawn before its children, which are drawn in sibling order (later ones on top).
/// </summary>
/// <remarks>
/// Every widget can act as a group: its <see cref="Alpha"/> multiplies down the tree, a non-interactable
/// widget switches off every control below it, and one that does not block raycasts lets the pointer through
/// to whatever lies beneath.
/// </remarks>
public partial class Widget
{
    private readonly List<Widget> m_children = [];
    private bool m_activeSelf = true;

    public Widget(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }
    public RectTransform Rect { get; } = new();
    public Widget? Parent { get; private set; }
    public IReadOnlyList<Widget> Children => m_children;

    /// <summary>The widget's rectangle in canvas units after the last layout pass, scale included.</summary>
    public LayoutRect WorldRect { get; private set; }

    /// <summary>The accumulated scale of the widget and its ancestors after the last layout pass.</summary>
    public Vector2 WorldScale { get; private set; } = Vector2.One;

    public float Alpha { get; set; } = 1;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether the widget itself can be hit by the pointer (its children decide for themselves).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Keeps the children's drawing and hits inside this rectangle.</summary>
    public bool ClipsChildren { get; set; }

    public bool ActiveSelf => m_activeSelf;
    public bool ActiveInHierarchy => m_activeSelf && (Parent?.ActiveInHierarchy ?? true);

    /// <summary>Whether controls here respond: every ancestor group interactable.</summary>
    public bool InteractableInHierarchy => Interactable && (Parent?.InteractableInHierarchy ?? true);

    public float AlphaInHierarchy => Alpha * (Parent?.AlphaInHierarchy ?? 1);

    public int SiblingIndex
    {
        get => Parent?.m_children.IndexOf(this) ?? 0;
        set
        {
            if (Parent is null)
                return;
            List<Widget> siblings = Parent.m_children;
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
        }
    }

    public void SetActive(bool active)
    {
        if (m_activeSelf == active)
            return;
        m_activeSelf = active;
        OnActiveChanged(active);
    }

    /// <summary>Adds a child at the end (on top), moving it from any previous parent.</summary>
    public T Add<T>(T child) where T : Widget
    {
        if (ReferenceEquals(child, this) || IsDescendantOf(child))
            throw new InvalidOperationException($"Cannot put '{child.Name}' under its own descendant '{Name}'");
        child.Parent?.m_children.Remove(child);
        child.Parent = this;
        m_children.Add(child);
        return child;
    }

    public void RemoveFromParent()
    {
        Parent?.m_children.Remove(this);
        Parent = null;
    }

    public bool IsDescendantOf(Widget ancestor)
    {
        for (Widget? w = Parent; w is not null; w = w.Parent)
            if (ReferenceEquals(w, ancestor))
                return true;
        return false;
    }

    /// <summary>The first widget of type T in this subtree (this one included), inactive ones too.</summary>
    public T? Find<T>() where T : Widget
    {
        if (this is T self)
            return self;
        foreach (Widget child in m_children)
            if (child.Find<T>() is { } found)
                return found;
        return null;
    }

    /// <summary>The first ancestor of type T, or none.</summary>
    public T? FindParent<T>() where T : Widget
    {
        for (Widget? w = Parent; w is not null; w = w.Parent)
            if (w is T t)
                return t;
        return null;
    }

    /// <summary>Converts a canvas point into this widget's local space, relative to its pivot.</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint)
    {
        LayoutRect r = WorldRect;
        Vector2 pivot = r.Min + r.Size * Rect.Pivot;
        return (canvasPoint - pivot) / WorldScale;
    }

    /// <summary>The size the widget would like when a layout group places it.</summary>
    public virtual Vector2 PreferredSize => Rect.SizeDelta;

    protected virtual void OnActiveChanged(bool active)
    {
    }
}
