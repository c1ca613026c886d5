using System.Numerics;
using Drevik.Engine.UI.Drawing;
using Drevik.Engine.Rendering;

namespace Drevik.Engine.UI;

/// <summary>A button that switches on and off, drawn as a box with a check mark before its label.</summary>
public class Toggle : Button
{
    private bool m_isOn;

    public Toggle(string label = "", string name = "") : base(label, name)
    {
        Color = Color.Clear;
        if (Label is not null)
        {
            Label.Horizontal = Text.HorizontalAlign.Left;
            Label.Rect.OffsetMin = new Vector2(BoxSpace, 0);
        }
    }

    /// <summary>Room left of the label for the box, in canvas units.</summary>
    public const float BoxSpace = 48;

    public Color BoxColor { get; set; } = new(235, 235, 240, 255);
    public Color CheckColor { get; set; } = new(40, 150, 80, 255);

    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => m_isOn;
        set
        {
            if (m_isOn == value)
                return;
            m_isOn = value;
            OnValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/> (filling a form from saved values).</summary>
    public void SetIsOnWithoutNotify(bool value) => m_isOn = value;

    protected override void Clicked()
    {
        IsOn = !IsOn;
        base.Clicked();
    }

    protected override void Draw(UIDrawContext context, float alpha)
    {
        base.Draw(context, alpha);
        LayoutRect r = WorldRect;
        float side = Math.Min(r.Height, BoxSpace * WorldScale.X) * 0.7f;
        var box = new LayoutRect(r.X + (BoxSpace * WorldScale.X - side) / 2, r.Y + (r.Height - side) / 2, side, side);
        context.FillRect(box, Multiply(BoxColor, Tint), alpha);
        if (m_isOn)
        {
            float inset = side * 0.2f;
            var check = new LayoutRect(box.X + inset, box.Y + inset, side - 2 * inset, side - 2 * inset);
            context.FillRect(check, Multiply(CheckColor, Tint), alpha);
        }
    }
}
