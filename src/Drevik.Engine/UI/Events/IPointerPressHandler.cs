namespace Drevik.Engine.UI.Events;

/// <summary>A widget told when a pointer goes down on it and when that pointer comes up again (anywhere).</summary>
public interface IPointerPressHandler
{
    void OnPointerDown(PointerEventData e);
    void OnPointerUp(PointerEventData e);
}
