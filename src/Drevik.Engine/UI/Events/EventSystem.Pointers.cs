/*
 * Turns one pointer's sample into hover, scroll, press, drag and click callbacks. ProcessPointer
 * finds the widget under the pointer, updates positions and hover, then picks Press, Move or
 * Release by comparing the sample with the stored IsPressed. The targets chosen at the press stay
 * in the pointer's PointerEventData until Release clears them. ReleaseVanishedPointers must run
 * after the frame's samples, since it drops the pointers they did not mark as seen.
 */
using System.Numerics;

namespace Drevik.Engine.UI.Events;

public sealed partial class EventSystem
{
    private void ProcessPointer(PointerSample sample, Vector2 wheel)
    {
        if (!m_pointers.TryGetValue(sample.Id, out PointerEventData? data))
        {
            data = new PointerEventData(sample.Id) { ScreenPosition = sample.ScreenPosition };
            m_pointers[sample.Id] = data;
        }
        data.SeenThisFrame = true;
        Vector2 previousScreen = data.ScreenPosition;
        data.ScreenPosition = sample.ScreenPosition;

        Widget? hit = Raycast(sample.ScreenPosition, out Canvas? hitCanvas);
        // A held pointer keeps the canvas it was pressed on, so a drag stays in the same units
        // when it crosses another canvas.
        Canvas? canvas = data.IsPressed ? data.Canvas : hitCanvas;
        SetPositions(data, canvas, previousScreen);

        UpdateHover(data, Handler<IPointerHoverHandler>(hit));

        if (wheel != Vector2.Zero && Handler<IScrollHandler>(hit) is { } scroll)
        {
            data.ScrollDelta = wheel;
            ((IScrollHandler)scroll).OnScroll(data);
            data.ScrollDelta = Vector2.Zero;
        }

        if (sample.Pressed && !data.IsPressed)
            Press(data, hit, hitCanvas);
        else if (sample.Pressed)
            Move(data);
        else if (data.IsPressed)
            Release(data, hit);
    }

    /// <summary>
    /// Each target is searched separately, so a press can go to a button while the drag goes to a
    /// list around it. Pressing where nothing takes the keyboard clears the focus.
    /// </summary>
    private void Press(PointerEventData data, Widget? hit, Canvas? canvas)
    {
        data.IsPressed = true;
        data.Canvas = canvas;
        data.Delta = Vector2.Zero;
        data.PressScreenPosition = data.ScreenPosition;
        data.PressTarget = Handler<IPointerPressHandler>(hit);
        data.ClickTarget = Handler<IPointerClickHandler>(hit);
        data.DragTarget = Handler<IDragHandler>(hit);
        SetFocus(Handler<IKeyboardFocusHandler>(hit));
        (data.PressTarget as IPointerPressHandler)?.OnPointerDown(data);
        if (data.DragTarget is IDragHandler { DragsWithoutThreshold: true })
            BeginDrag(data);
    }

    private void Move(PointerEventData data)
    {
        if (data.DragTarget is not IDragHandler drag)
            return;
        if (!data.IsDragging)
        {
            // Measured in screen pixels from the press point; at the default 10, a distance of
            // exactly 10 starts the drag. The OnDrag that follows carries only this frame's
            // movement.
            if (Vector2.Distance(data.ScreenPosition, data.PressScreenPosition) < DragThreshold)
                return;
            BeginDrag(data);
        }
        if (data.Delta != Vector2.Zero)
            drag.OnDrag(data);
    }

    private static void BeginDrag(PointerEventData data)
    {
        data.IsDragging = true;
        // A drag is not a click: the press ends as a drag on whatever handles it.
        data.ClickTarget = null;
        ((IDragHandler)data.DragTarget!).OnBeginDrag(data);
    }

    /// <summary>
    /// Targets are cleared after the callbacks, which still need them. A click requires that no
    /// drag began and that the widget under the pointer still resolves to the same click handler,
    /// so a null hit never clicks.
    /// </summary>
    private void Release(PointerEventData data, Widget? hit)
    {
        data.IsPressed = false;
        (data.PressTarget as IPointerPressHandler)?.OnPointerUp(data);
        if (data.IsDragging)
            (data.DragTarget as IDragHandler)?.OnEndDrag(data);
        else if (data.ClickTarget is IPointerClickHandler click && ReferenceEquals(Handler<IPointerClickHandler>(hit), data.ClickTarget))
            click.OnPointerClick(data);
        data.IsDragging = false;
        data.PressTarget = data.ClickTarget = data.DragTarget = null;
        data.Canvas = null;
    }

    private static void UpdateHover(PointerEventData data, Widget? target)
    {
        // Compares handlers, not the widgets hit, so moving between children of one handler raises
        // nothing.
        if (ReferenceEquals(target, data.Hovered))
            return;
        (data.Hovered as IPointerHoverHandler)?.OnPointerExit(data);
        data.Hovered = target;
        (target as IPointerHoverHandler)?.OnPointerEnter(data);
    }

    /// <summary>A finger that vanished without a lifting frame, or a mouse that left the window, lets go.</summary>
    private void ReleaseVanishedPointers()
    {
        m_gone.Clear();
        foreach ((int id, PointerEventData data) in m_pointers)
            if (!data.SeenThisFrame)
                m_gone.Add(id);
        // Ids were collected first so that callbacks and removals happen outside the enumeration
        // of m_pointers.
        foreach (int id in m_gone)
        {
            PointerEventData data = m_pointers[id];
            if (data.IsPressed)
                Release(data, null);
            UpdateHover(data, null);
            m_pointers.Remove(id);
        }
    }

    private static void SetPositions(PointerEventData data, Canvas? canvas, Vector2 previousScreen)
    {
        if (canvas is null)
        {
            data.Position = data.ScreenPosition;
            data.Delta = Vector2.Zero;
            return;
        }
        data.Position = canvas.ScreenToCanvas(data.ScreenPosition);
        // Both points go through the same canvas, so the difference is in its units and y
        // direction.
        data.Delta = data.Position - canvas.ScreenToCanvas(previousScreen);
    }
}
