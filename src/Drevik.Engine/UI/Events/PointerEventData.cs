using System.Numerics;

namespace Drevik.Engine.UI.Events;

/// <summary>What a handler learns about a pointer event; one object per pointer, reused from event to event.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId)
    {
        PointerId = pointerId;
    }

    public int PointerId { get; }

    /// <summary>Position in canvas units (y up) of the canvas that holds the target.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event, in canvas units.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 ScreenPosition { get; internal set; }
    public Vector2 PressScreenPosition { get; internal set; }

    /// <summary>Wheel movement for scroll events: positive y scrolls up.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    public bool IsPressed { get; internal set; }
    public bool IsDragging { get; internal set; }

    /// <summary>The canvas the pointer went down on, for converting positions.</summary>
    public Canvas? Canvas { get; internal set; }

    internal Widget? Hovered;
    internal Widget? PressTarget;
    internal Widget? ClickTarget;
    internal Widget? DragTarget;
    internal bool SeenThisFrame;
}
