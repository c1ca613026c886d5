using System.Numerics;
using Drevik.Engine.UI;
using Drevik.Engine.UI.Events;

namespace Drevik.Engine.Tests.UI;

/// <summary>A 1000 x 500 screen whose canvas units are pixels (y up); input is fed in screen pixels (y down).</summary>
internal sealed class UIFixture
{
    public const float Width = 1000, Height = 500;

    public UIFixture()
    {
        Canvas = UI.AddCanvas(new Canvas());
        Canvas.Scaler.ReferenceResolution = new Vector2(Width, Height);
        Frame();
    }

    public UISystem UI { get; } = new();
    public Canvas Canvas { get; }

    /// <summary>A widget at a canvas rectangle (bottom-left corner, size) under a parent.</summary>
    public static T Place<T>(Widget parent, T widget, float x, float y, float w, float h) where T : Widget
    {
        parent.Add(widget);
        widget.Rect.AnchorMin = widget.Rect.AnchorMax = Vector2.Zero;
        widget.Rect.Pivot = Vector2.Zero;
        widget.Rect.AnchoredPosition = new Vector2(x, y);
        widget.Rect.SizeDelta = new Vector2(w, h);
        return widget;
    }

    /// <summary>Screen position of a canvas point.</summary>
    public static Vector2 Screen(float x, float y) => new(x, Height - y);

    public void Frame(params PointerSample[] pointers) => Frame(0.016f, KeyboardSample.None, Vector2.Zero, pointers);

    public void Frame(float deltaTime, KeyboardSample keyboard, Vector2 wheel, params PointerSample[] pointers) =>
        UI.Update(pointers, wheel, keyboard, deltaTime, deltaTime, new Vector2(Width, Height), mousePointerId: 0);

    /// <summary>Presses and releases a pointer at a canvas point, one frame each, then lets it vanish.</summary>
    public void Click(float x, float y, int id = 0)
    {
        Frame(new PointerSample(id, Screen(x, y), true));
        Frame(new PointerSample(id, Screen(x, y), false));
        Frame();
    }

    public void Key(params TextEditKey[] keys) => Frame(0.016f, new KeyboardSample("", keys, false), Vector2.Zero);
    public void Type(string text) => Frame(0.016f, new KeyboardSample(text, [], false), Vector2.Zero);
}
