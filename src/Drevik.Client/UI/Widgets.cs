using System.Numerics;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>Placing helpers and the menus' standard pieces (panels, buttons, labels) in the game's look.</summary>
public static class Widgets
{
    /// <summary>Spans the fractions <paramref name="min"/> to <paramref name="max"/> of the parent.</summary>
    public static T Span<T>(this T widget, Vector2 min, Vector2 max) where T : Widget
    {
        widget.Rect.AnchorMin = min;
        widget.Rect.AnchorMax = max;
        widget.Rect.SizeDelta = Vector2.Zero;
        widget.Rect.AnchoredPosition = Vector2.Zero;
        return widget;
    }

    /// <summary>A fixed size at an anchor point of the parent, its own same point there, moved by an offset.</summary>
    public static T Pin<T>(this T widget, Vector2 anchor, Vector2 size, Vector2 offset = default) where T : Widget
    {
        widget.Rect.AnchorMin = widget.Rect.AnchorMax = widget.Rect.Pivot = anchor;
        widget.Rect.SizeDelta = size;
        widget.Rect.AnchoredPosition = offset;
        return widget;
    }

    /// <summary>
    /// A centred window with a soft shadow and an accent edge along its top. Content goes into the returned panel;
    /// its parent (panel and shadow together) is what an opening animation scales.
    /// </summary>
    public static Image Window(Widget parent, Vector2 size, string name = "window")
    {
        Widget frame = parent.Add(new Widget(name + " frame")).Pin(new Vector2(0.5f), size);
        Image shadow = frame.Add(new Image("shadow") { Color = Theme.Shadow, RaycastTarget = false }).Span(Vector2.Zero, Vector2.One);
        shadow.Rect.OffsetMin = new Vector2(-12, -22);
        shadow.Rect.OffsetMax = new Vector2(12, 2);
        Image window = frame.Add(new Image(name) { Color = Theme.Panel }).Span(Vector2.Zero, Vector2.One);
        Image edge = window.Add(new Image("edge") { Color = Theme.Accent, RaycastTarget = false }).Span(new Vector2(0, 1), Vector2.One);
        edge.Rect.OffsetMin = new Vector2(0, -6);
        return window;
    }

    public static Text Label(string value, float size, Color color, Text.HorizontalAlign align = Text.HorizontalAlign.Center, string name = "") =>
        new(value, name) { Size = size, Color = color, Horizontal = align };

    /// <summary>Shows a sprite, or nothing at all when there is none (not a plain rectangle).</summary>
    public static void ShowSprite(this Image image, Drevik.Engine.UI.Drawing.Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Color = sprite == null ? Color.Clear : Color.White;
    }

    public static Button PrimaryButton(string name = "primary") => StyledButton(name, Theme.Accent, Theme.AccentText);

    public static Button SecondaryButton(string name = "secondary") => StyledButton(name, Theme.Secondary, Theme.Text);

    private static Button StyledButton(string name, Color fill, Color text)
    {
        var button = new Button(" ", name) { Color = fill };
        button.Label!.Size = Theme.ButtonSize;
        button.Label.Color = text;
        return button;
    }
}
