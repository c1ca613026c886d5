using System.Numerics;

namespace Drevik.Engine.Input;

/// <summary>One touch point in screen pixels (origin top left). Ids stay the same while the finger is down.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase);
