namespace Drevik.Engine.UI.Events;

/// <summary>A widget dragged by a pointer that went down on it and moved past the drag threshold.</summary>
public interface IDragHandler
{
    /// <summary>True for widgets that follow the finger at once (joysticks, sliders, view turning).</summary>
    bool DragsWithoutThreshold => false;

    void OnBeginDrag(PointerEventData e);
    void OnDrag(PointerEventData e);
    void OnEndDrag(PointerEventData e);
}
