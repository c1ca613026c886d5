namespace Drevik.Engine.Timing;

/// <summary>The time source a <see cref="GameHost"/> reads once per frame.</summary>
public interface IGameClock
{
    /// <summary>Monotonic time since the clock started.</summary>
    TimeSpan Elapsed { get; }
}
