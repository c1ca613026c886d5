/*
 * Holds the state of a single-line editable text and draws it over the Image background. Changes
 * to the text go through SetValue, which clips it, keeps caret and anchor in range and raises
 * OnValueChanged if asked; MoveCaret places the caret for presses, drags and most keys. Draw
 * updates the sideways scroll from the caret, and IndexAt reads that scroll to turn a pointer
 * position back into an index, so hits match the last drawn frame. Tick advances the blink timer,
 * which MoveCaret and focus changes restart.
 */
using System.Numerics;
using Drevik.Engine.UI.Drawing;
using Drevik.Engine.UI.Events;
using Drevik.Engine.Rendering;

namespace Drevik.Engine.UI;

/// <summary>
/// A one-line text field: caret, selection by shift or drag, clipboard, a length limit and a placeholder.
/// Characters arrive composed from the keyboard; no input method editor is involved.
/// </summary>
public partial class TextInput : Image, IKeyboardFocusHandler, IPointerPressHandler, IDragHandler
{
    private string m_value = "";
    /// <summary>
    /// Sideways scroll of the text before WorldScale is applied; Draw sets it and IndexAt adds it
    /// back.
    /// </summary>
    private float m_scroll;
    private float m_blink;

    public TextInput(string name = "") : base(name)
    {
        Color = new Color(30, 32, 40, 255);
    }

    public string Value
    {
        get => m_value;
        set => SetValue(value, notify: true);
    }

    public string Placeholder { get; set; } = "";
    /// <summary>
    /// Counted in UTF-16 chars, so a surrogate pair uses two. Lowering it leaves the present text
    /// alone until SetValue next runs.
    /// </summary>
    public int MaxLength { get; set; } = 256;

    /// <summary>Asked for each typed or pasted character with the text so far and where it goes; false refuses it.</summary>
    public Func<string, int, char, bool>? AcceptCharacter { get; set; }
    public UIFont? Font { get; set; }
    public float Size { get; set; } = 24;
    public Color TextColor { get; set; } = Color.White;
    public Color PlaceholderColor { get; set; } = new(150, 150, 160, 255);
    public Color SelectionColor { get; set; } = new(70, 120, 220, 160);
    public float TextInset { get; set; } = 10;

    public int CaretIndex { get; private set; }

    /// <summary>Where the selection started; equal to the caret when nothing is selected.</summary>
    public int SelectionAnchor { get; private set; }

    public bool IsFocused { get; private set; }

    /// <summary>
    /// Ordered so that Start is the left end whichever way the selection was made: caret 2 and
    /// anchor 5 give (2, 3).
    /// </summary>
    public (int Start, int Length) Selection =>
        (Math.Min(CaretIndex, SelectionAnchor), Math.Abs(CaretIndex - SelectionAnchor));

    public string SelectedText => m_value.Substring(Selection.Start, Selection.Length);

    public event Action<string>? OnValueChanged;
    public event Action<string>? OnSubmit;

    public UIFont EffectiveFont => Font ?? Text.DefaultFont;

    /// <summary>Moves the caret (and, unless extending, the selection anchor) to an index.</summary>
    public void MoveCaret(int index, bool extendSelection)
    {
        CaretIndex = Math.Clamp(index, 0, m_value.Length);
        if (!extendSelection)
            SelectionAnchor = CaretIndex;
        // Restarts the blink, so the caret shows at once after a move.
        m_blink = 0;
    }

    public void SetValueWithoutNotify(string value) => SetValue(value, notify: false);

    public void OnFocusChanged(bool focused)
    {
        IsFocused = focused;
        m_blink = 0;
        if (!focused)
            SelectionAnchor = CaretIndex;
    }

    /// <summary>
    /// A press puts caret and anchor at the same index; OnDrag then moves the caret alone, which
    /// selects from the pressed point.
    /// </summary>
    public void OnPointerDown(PointerEventData e) => MoveCaret(IndexAt(e.Position.X), extendSelection: false);
    public void OnPointerUp(PointerEventData e)
    {
    }

    bool IDragHandler.DragsWithoutThreshold => true;
    public void OnBeginDrag(PointerEventData e)
    {
    }

    public void OnDrag(PointerEventData e) => MoveCaret(IndexAt(e.Position.X), extendSelection: true);
    public void OnEndDrag(PointerEventData e)
    {
    }

    protected internal override void Tick(float deltaTime) => m_blink += deltaTime;

    /// <summary>The caret index nearest to a canvas x position.</summary>
    public int IndexAt(float canvasX)
    {
        UIFont font = EffectiveFont;
        // Undoes the origin and scale that Draw applies, giving x in the units of Advance.
        float x = (canvasX - WorldRect.X) / WorldScale.X - TextInset + m_scroll;
        float pen = 0;
        for (int i = 0; i < m_value.Length; i++)
        {
            float advance = font.Advance(m_value[i], Size);
            // A character's midpoint decides: with advances of 10, x = 14 is past 5 but below 15,
            // giving index 1.
            if (x < pen + advance / 2)
                return i;
            pen += advance;
        }
        return m_value.Length;
    }

    private void SetValue(string value, bool notify)
    {
        // Clipping comes before the comparison, so text cut back to the present value raises no
        // event.
        string clipped = Clip(value ?? "", MaxLength);
        if (clipped == m_value)
            return;
        m_value = clipped;
        // Both ends are pulled into the new text before the event, so a handler can read
        // SelectedText without running past the end.
        CaretIndex = Math.Min(CaretIndex, m_value.Length);
        SelectionAnchor = Math.Min(SelectionAnchor, m_value.Length);
        if (notify)
            OnValueChanged?.Invoke(m_value);
    }

    private static string Clip(string value, int maxLength)
    {
        if (value.Length <= maxLength)
            return value;
        // Never cut a surrogate pair in half.
        int length = maxLength > 0 && char.IsHighSurrogate(value[maxLength - 1]) ? maxLength - 1 : maxLength;
        return value[..length];
    }

    protected override void Draw(UIDrawContext context, float alpha)
    {
        base.Draw(context, alpha);
        UIFont font = EffectiveFont;
        LayoutRect r = WorldRect;
        float scale = WorldScale.X;
        float caretX = font.MeasureWidth(m_value.AsSpan(0, CaretIndex), Size);
        // Unscaled width between the insets. With 100 visible and the caret at 150, the scroll is
        // held within 50 to 150.
        float visible = r.Width / scale - 2 * TextInset;
        // Keep the caret in view by scrolling the text sideways.
        m_scroll = Math.Clamp(m_scroll, Math.Max(0, caretX - visible), caretX);
        float lineHeight = font.LineHeight(Size) * scale;
        float originX = r.X + (TextInset - m_scroll) * scale;
        // Canvas y runs up, so this is the line's upper edge: a height of 40 and a line height of
        // 24 put it 32 above r.Y, leaving 8 above and below.
        float top = r.Y + (r.Height + lineHeight) / 2;

        context.PushClip(new LayoutRect(r.X + TextInset * scale, r.Y, Math.Max(0, r.Width - 2 * TextInset * scale), r.Height));
        (int start, int length) = Selection;
        if (IsFocused && length > 0)
        {
            float x0 = font.MeasureWidth(m_value.AsSpan(0, start), Size);
            float x1 = font.MeasureWidth(m_value.AsSpan(0, start + length), Size);
            context.FillRect(new LayoutRect(originX + x0 * scale, top - lineHeight, (x1 - x0) * scale, lineHeight), SelectionColor, alpha);
        }
        bool empty = m_value.Length == 0;
        string shown = empty ? Placeholder : m_value;
        if (shown.Length > 0)
        {
            // Converted only for its screen position; the width of 1 has no effect on the text.
            Rect screen = context.ToScreen(new LayoutRect(originX, top - lineHeight, 1, lineHeight));
            context.Renderer.DrawText(font, shown, screen.Position, Size * scale * context.Canvas.ScaleFactor,
                UIDrawContext.Fade(empty ? PlaceholderColor : TextColor, alpha));
        }
        // Visible while the fractional part of m_blink is below 0.5, so a restarted timer begins
        // with the caret shown.
        if (IsFocused && m_blink % 1f < 0.5f)
            context.FillRect(new LayoutRect(originX + caretX * scale - 1, top - lineHeight, 2 * scale, lineHeight), TextColor, alpha);
        context.PopClip();
    }
}
