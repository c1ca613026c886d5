/*
 * Turns a pointer position over the widget into a number within a range and draws that number as a
 * filled track with a knob. Press, drag start and drag all go through SetFromPointer, which maps x
 * to a fraction of the width and assigns Value. The setter passes the number through Constrain and
 * raises OnValueChanged only when the result differs from the stored one, so a pointer held still
 * raises nothing.
 */
using Drevik.Engine.UI.Drawing;
using Drevik.Engine.UI.Events;
using Drevik.Engine.Rendering;

namespace Drevik.Engine.UI;

/// <summary>A horizontal value picker: press or drag anywhere on the track to set the value.</summary>
public class Slider : Widget, IPointerPressHandler, IDragHandler
{
    private float m_value;

    public Slider(string name = "") : base(name)
    {
        RaycastTarget = true;
    }

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;
    public bool WholeNumbers { get; set; }

    public Color TrackColor { get; set; } = new(60, 64, 76, 255);
    public Color FillColor { get; set; } = new(70, 140, 230, 255);
    public Color HandleColor { get; set; } = Color.White;

    public event Action<float>? OnValueChanged;

    public float Value
    {
        get => m_value;
        set
        {
            float v = Constrain(value);
            if (v == m_value)
                return;
            // Stored before the event, so a listener that reads Value gets the new number.
            m_value = v;
            OnValueChanged?.Invoke(v);
        }
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (m_value - MinValue) / (MaxValue - MinValue) : 0;

    public void SetValueWithoutNotify(float value) => m_value = Constrain(value);

    bool IDragHandler.DragsWithoutThreshold => true;

    public void OnPointerDown(PointerEventData e) => SetFromPointer(e);
    public void OnPointerUp(PointerEventData e)
    {
    }

    public void OnBeginDrag(PointerEventData e) => SetFromPointer(e);
    public void OnDrag(PointerEventData e) => SetFromPointer(e);
    public void OnEndDrag(PointerEventData e)
    {
    }

    protected override void Draw(UIDrawContext context, float alpha)
    {
        LayoutRect r = WorldRect;
        float trackHeight = r.Height * 0.3f;
        var track = new LayoutRect(r.X, r.Y + (r.Height - trackHeight) / 2, r.Width, trackHeight);
        context.FillRect(track, TrackColor, alpha);
        context.FillRect(track with { Width = r.Width * NormalizedValue }, FillColor, alpha);
        float handle = r.Height;
        // The knob is half as wide as it is tall and centred on the end of the fill: at X 0, 200
        // by 20 and half full, it spans 95 to 105.
        var knob = new LayoutRect(r.X + r.Width * NormalizedValue - handle * 0.25f, r.Y, handle * 0.5f, handle);
        context.FillRect(knob, HandleColor, alpha);
    }

    private void SetFromPointer(PointerEventData e)
    {
        LayoutRect r = WorldRect;
        // A rectangle without width would divide by zero, so it counts as the left end.
        float t = r.Width > 0 ? Math.Clamp((e.Position.X - r.X) / r.Width, 0, 1) : 0;
        Value = MinValue + (MaxValue - MinValue) * t;
    }

    private float Constrain(float value)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so the limits are put in order
        // first.
        float v = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        return WholeNumbers ? MathF.Round(v) : v;
    }
}
