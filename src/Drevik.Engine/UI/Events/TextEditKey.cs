namespace Drevik.Engine.UI.Events;

/// <summary>The editing commands a focused text field understands, as the keyboard maps them.</summary>
public enum TextEditKey
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Submit,
    SelectAll,
    Copy,
    Cut,
    Paste,
}
