namespace Drevik.Engine.UI.Events;

/// <summary>A widget told when a pointer comes over it and leaves it.</summary>
public interface IPointerHoverHandler
{
    void OnPointerEnter(PointerEventData e);
    void OnPointerExit(PointerEventData e);
}
