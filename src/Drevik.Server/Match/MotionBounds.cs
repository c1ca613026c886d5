namespace Drevik.Server.Match;

/// <summary>
/// The most a character can be moving at one moment, as far as the server can tell: sideways speed, upward
/// speed and downward speed, each in units per second.
/// </summary>
public readonly record struct MotionBounds(float Sideways, float Rise, float Fall);
