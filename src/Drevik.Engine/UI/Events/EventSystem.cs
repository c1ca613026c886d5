using System.Numerics;

namespace Drevik.Engine.UI.Events;

/// <summary>
/// Turns the pointers and keyboard of each frame into widget events: raycasts through the canvases from the
/// topmost widget down, then hover, press, click, drag and scroll, and keyboard focus. Runs on the main
/// thread from the frame loop, so every event is raised there.
/// </summary>
/// <remarks>
/// The first widget hit that takes raycasts stops the ray, whether or not it handles anything: a panel over a
/// button swallows its clicks, and a non-interactable group still blocks while nothing in it responds.
/// </remarks>
public sealed partial class EventSystem
{
    private readonly List<Canvas> m_canvases = [];
    private readonly Dictionary<int, PointerEventData> m_pointers = [];
    private readonly List<int> m_gone = [];
    private Widget? m_focused;

    /// <summary>How far (screen pixels) a pressed pointer moves before it starts dragging.</summary>
    public float DragThreshold { get; set; } = 10;

    public Widget? Focused => m_focused;

    /// <summary>The clipboard text fields copy to and paste from; the host's window sets the system one.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    public IReadOnlyList<Canvas> Canvases => m_canvases;

    /// <summary>Adds a canvas; canvases with a higher sort order lie above those with a lower one.</summary>
    public void AddCanvas(Canvas canvas)
    {
        if (m_canvases.Contains(canvas))
            return;
        m_canvases.Add(canvas);
        SortCanvases();
    }

    /// <summary>
    /// Orders the canvases by sort order, keeping the order of addition among equals. Runs every frame, so a
    /// changed sort order takes effect at once; a few canvases sort in place without allocating.
    /// </summary>
    internal void SortCanvases()
    {
        for (int i = 1; i < m_canvases.Count; i++)
        {
            Canvas canvas = m_canvases[i];
            int j = i - 1;
            for (; j >= 0 && m_canvases[j].SortOrder > canvas.SortOrder; j--)
                m_canvases[j + 1] = m_canvases[j];
            m_canvases[j + 1] = canvas;
        }
    }

    public void RemoveCanvas(Canvas canvas) => m_canvases.Remove(canvas);

    /// <summary>The topmost widget that takes the ray at a screen position (pixels, y down), or none.</summary>
    public Widget? Raycast(Vector2 screenPosition, out Canvas? canvas)
    {
        for (int i = m_canvases.Count - 1; i >= 0; i--)
        {
            Canvas c = m_canvases[i];
            if (!c.ActiveSelf)
                continue;
            Widget? hit = Raycast(c, c.ScreenToCanvas(screenPosition));
            if (hit is not null)
            {
                canvas = c;
                return hit;
            }
        }
        canvas = null;
        return null;
    }

    /// <summary>Moves keyboard focus (none clears it).</summary>
    public void SetFocus(Widget? widget)
    {
        if (ReferenceEquals(widget, m_focused))
            return;
        (m_focused as IKeyboardFocusHandler)?.OnFocusChanged(false);
        m_focused = widget is IKeyboardFocusHandler ? widget : null;
        (m_focused as IKeyboardFocusHandler)?.OnFocusChanged(true);
    }

    /// <summary>Handles one frame of input. <paramref name="wheel"/> goes to what lies under the mouse.</summary>
    public void Process(ReadOnlySpan<PointerSample> pointers, Vector2 wheel, KeyboardSample keyboard, int mousePointerId = 0)
    {
        SortCanvases();
        foreach (PointerEventData data in m_pointers.Values)
            data.SeenThisFrame = false;
        foreach (PointerSample sample in pointers)
            ProcessPointer(sample, sample.Id == mousePointerId ? wheel : Vector2.Zero);
        ReleaseVanishedPointers();

        if (m_focused is not null && !IsShown(m_focused))
            SetFocus(null);
        if (m_focused is IKeyboardFocusHandler focus && (keyboard.Typed.Length > 0 || keyboard.Keys.Count > 0))
            focus.OnKeyboard(keyboard, Clipboard);
    }

    /// <summary>Active all the way up to one of this system's canvases (not hidden, not taken out of the tree).</summary>
    private bool IsShown(Widget widget)
    {
        Widget root = widget;
        for (Widget? w = widget; w is not null; w = w.Parent)
        {
            if (!w.ActiveSelf)
                return false;
            root = w;
        }
        return root is Canvas canvas && m_canvases.Contains(canvas);
    }

    private static Widget? Raycast(Widget widget, Vector2 point)
    {
        if (!widget.ActiveSelf || !widget.BlocksRaycasts)
            return null;
        bool inside = widget.WorldRect.Contains(point);
        if (inside || !widget.ClipsChildren)
        {
            IReadOnlyList<Widget> children = widget.Children;
            for (int i = children.Count - 1; i >= 0; i--)
                if (Raycast(children[i], point) is { } hit)
                    return hit;
        }
        return widget.RaycastTarget && inside ? widget : null;
    }

    /// <summary>The nearest widget from the hit upwards that handles T, when it is interactable.</summary>
    private static Widget? Handler<T>(Widget? hit) where T : class
    {
        for (Widget? w = hit; w is not null; w = w.Parent)
            if (w is T)
                return w.InteractableInHierarchy && w.ActiveInHierarchy ? w : null;
        return null;
    }
}
