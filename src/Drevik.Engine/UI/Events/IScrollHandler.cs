namespace Drevik.Engine.UI.Events;

/// <summary>A widget that takes mouse-wheel movement over it.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}
