namespace Drevik.Engine.UI.Tweens;

/// <summary>How a tween moves from start to end over its time.</summary>
public enum Easing
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
    InOutCubic,
    /// <summary>Overshoots a little and settles back: dialogs popping open.</summary>
    OutBack,
}
