using System.Numerics;

namespace Drevik.Engine.UI.Events;

/// <summary>
/// One pointer as the input reports it this frame: the mouse (present while over the window, pressed or not)
/// or a finger (present while touching, and once more in the frame it lifts, not pressed).
/// </summary>
public readonly record struct PointerSample(int Id, Vector2 ScreenPosition, bool Pressed);
