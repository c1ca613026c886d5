namespace Drevik.Engine.UI.Events;

/// <summary>A widget that takes keyboard focus when pressed and then receives the keyboard.</summary>
public interface IKeyboardFocusHandler
{
    void OnFocusChanged(bool focused);
    void OnKeyboard(KeyboardSample keyboard, IClipboard clipboard);
}
