using Drevik.Engine.UI.Events;
using Drevik.Engine.Rendering;

namespace Drevik.Engine.UI;

/// <summary>A pressable image with an optional label; its tint follows its state.</summary>
public class Button : Image, IPointerHoverHandler, IPointerPressHandler, IPointerClickHandler
{
    public enum State
    {
        Normal,
        Highlighted,
        Pressed,
        Disabled,
    }

    private int m_hovering;
    private int m_pressing;

    public Button(string label = "", string name = "") : base(name)
    {
        // With an empty label no Text child is made and Label stays null.
        if (label.Length > 0)
        {
            Label = Add(new Text(label, "label") { Horizontal = Text.HorizontalAlign.Center, Wrap = false });
            Label.Rect.Stretch();
        }
    }

    public Text? Label { get; }

    public Color HighlightedTint { get; set; } = new(230, 230, 230, 255);
    public Color PressedTint { get; set; } = new(180, 180, 180, 255);
    public Color DisabledTint { get; set; } = new(128, 128, 128, 160);

    public event Action? OnClick;

    /// <summary>Any button clicked by the player (pointer or shortcut), before its own handlers: the interface's click sound.</summary>
    public static event Action<Button>? OnAnyClick;

    /// <summary>
    /// Tested in order, so Disabled wins over the pointer counts. Pressed needs a pointer over the
    /// button as well: dragging a single held pointer off gives Normal, and bringing it back gives
    /// Pressed again.
    /// </summary>
    public State CurrentState =>
        !InteractableInHierarchy ? State.Disabled
        : m_pressing > 0 && m_hovering > 0 ? State.Pressed
        : m_hovering > 0 ? State.Highlighted
        : State.Normal;

    protected override Color Tint => CurrentState switch
    {
        State.Highlighted => HighlightedTint,
        State.Pressed => PressedTint,
        State.Disabled => DisabledTint,
        _ => Color.White,
    };

    /// <summary>Clicks the button from code (keyboard shortcuts, the back key), when it is interactable.</summary>
    public void Click()
    {
        if (InteractableInHierarchy && ActiveInHierarchy)
            RaiseClick();
    }

    /// <summary>Drops every click handler, for buttons that are re-purposed each time a dialog opens.</summary>
    public void ClearClickHandlers() => OnClick = null;

    protected virtual void Clicked() => OnClick?.Invoke();

    private void RaiseClick()
    {
        OnAnyClick?.Invoke(this);
        Clicked();
    }

    public void OnPointerEnter(PointerEventData e) => m_hovering++;
    public void OnPointerExit(PointerEventData e) => m_hovering = Math.Max(0, m_hovering - 1);
    public void OnPointerDown(PointerEventData e) => m_pressing++;
    public void OnPointerUp(PointerEventData e) => m_pressing = Math.Max(0, m_pressing - 1);
    public void OnPointerClick(PointerEventData e) => RaiseClick();

    protected override void OnActiveChanged(bool active)
    {
        if (!active)
            m_hovering = m_pressing = 0;
    }
}
