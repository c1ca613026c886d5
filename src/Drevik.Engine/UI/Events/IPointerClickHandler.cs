namespace Drevik.Engine.UI.Events;

/// <summary>A widget clicked when a pointer goes down and up on it without dragging.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}
