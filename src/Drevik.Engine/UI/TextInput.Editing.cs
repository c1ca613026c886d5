/*
 * Turns one sample of keyboard input into edits of the field's text, caret and selection.
 * OnKeyboard runs the editing keys through Apply and then hands typed characters to Insert, which
 * paste also uses. Insert and Remove build a new string, pass it to SetValue with notification on,
 * and only then place the caret, so OnValueChanged handlers run before the caret reaches its new
 * index. StepBack and StepForward give the length of one caret step, two chars for a surrogate
 * pair.
 */
using Drevik.Engine.UI.Events;

namespace Drevik.Engine.UI;

public partial class TextInput
{
    public void OnKeyboard(KeyboardSample keyboard, IClipboard clipboard)
    {
        foreach (TextEditKey key in keyboard.Keys)
            Apply(key, keyboard.Shift, clipboard);
        if (keyboard.Typed.Length > 0)
            Insert(keyboard.Typed);
    }

    /// <summary>Types text at the caret, replacing the selection; control characters and refused ones are dropped.</summary>
    public void Insert(string text)
    {
        Span<char> kept = text.Length <= 256 ? stackalloc char[text.Length] : new char[text.Length];
        int n = 0;
        (int start, int length) = Selection;
        foreach (char c in text)
        {
            if (char.IsControl(c))
                continue;
            // Each character is judged against the text as it would stand with the ones kept before it.
            if (AcceptCharacter is { } accept
                && !accept(string.Concat(m_value.AsSpan(0, start), kept[..n], m_value.AsSpan(start + length)), start + n, c))
                continue;
            kept[n++] = c;
        }
        // Replacing a selection frees its length: with MaxLength 10, nine characters and two of
        // them selected, room is 10 - (9 - 2) = 3.
        int room = MaxLength - (m_value.Length - length);
        if (room <= 0 && n > 0)
            return;
        // Cuts the tail that does not fit. If the last char that would fit is a high surrogate it
        // goes too, so a room of 3 may keep only 2.
        if (n > room)
            n = room > 0 && char.IsHighSurrogate(kept[room - 1]) ? room - 1 : room;
        string next = string.Concat(m_value.AsSpan(0, start), kept[..n], m_value.AsSpan(start + length));
        SetValue(next, notify: true);
        MoveCaret(start + n, extendSelection: false);
    }

    private void Apply(TextEditKey key, bool shift, IClipboard clipboard)
    {
        (int start, int length) = Selection;
        switch (key)
        {
            // The selection cases stand before the single-character ones, so with a selection
            // Backspace and Delete both remove just that.
            case TextEditKey.Backspace when length > 0:
            case TextEditKey.Delete when length > 0:
                Remove(start, length);
                break;
            case TextEditKey.Backspace when CaretIndex > 0:
                Remove(CaretIndex - StepBack(CaretIndex), StepBack(CaretIndex));
                break;
            case TextEditKey.Delete when CaretIndex < m_value.Length:
                Remove(CaretIndex, StepForward(CaretIndex));
                break;
            case TextEditKey.Left:
                // Without shift, a selection collapses to its left edge instead of the caret
                // moving a step from where it was.
                MoveCaret(length > 0 && !shift ? start : CaretIndex - StepBack(CaretIndex), shift);
                break;
            case TextEditKey.Right:
                MoveCaret(length > 0 && !shift ? start + length : CaretIndex + StepForward(CaretIndex), shift);
                break;
            case TextEditKey.Home:
                MoveCaret(0, shift);
                break;
            case TextEditKey.End:
                MoveCaret(m_value.Length, shift);
                break;
            case TextEditKey.SelectAll:
                SelectionAnchor = 0;
                CaretIndex = m_value.Length;
                break;
            case TextEditKey.Copy when length > 0:
                clipboard.SetText(SelectedText);
                break;
            case TextEditKey.Cut when length > 0:
                clipboard.SetText(SelectedText);
                Remove(start, length);
                break;
            case TextEditKey.Paste:
                // A pasted newline would end the one line; it becomes a space.
                Insert(clipboard.GetText().ReplaceLineEndings(" "));
                break;
            case TextEditKey.Submit:
                OnSubmit?.Invoke(m_value);
                break;
        }
    }

    private void Remove(int start, int length)
    {
        SetValue(m_value.Remove(start, length), notify: true);
        MoveCaret(start, extendSelection: false);
    }

    /// <summary>
    /// At index 0 this still returns 1; MoveCaret clamps the result, and the Backspace case checks
    /// the index first.
    /// </summary>
    private int StepBack(int index) =>
        index >= 2 && char.IsLowSurrogate(m_value[index - 1]) && char.IsHighSurrogate(m_value[index - 2]) ? 2 : 1;

    private int StepForward(int index) =>
        index + 1 < m_value.Length && char.IsHighSurrogate(m_value[index]) && char.IsLowSurrogate(m_value[index + 1]) ? 2 : 1;
}
