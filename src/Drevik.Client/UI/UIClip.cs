using System.Numerics;
using Drevik.Engine.UI;
using Drevik.Engine.UI.Tweens;

namespace Drevik.Client.UI;

/// <summary>A named, timed change of widgets: <see cref="Apply"/> sets their look at a progress from 0 to 1.</summary>
public sealed class UIClip(string name, float length, Action<float> apply)
{
    public string Name { get; } = name;

    /// <summary>Seconds of real time.</summary>
    public float Length { get; } = Math.Max(0, length);

    public void Apply(float progress) => apply(Math.Clamp(progress, 0, 1));

    public static UIClip Fade(string name, Widget widget, float from, float to, float seconds) =>
        new(name, seconds, t => widget.Alpha = from + (to - from) * t);

    /// <summary>A window popping open: the group fades in while the panel grows to its size with a small overshoot.</summary>
    public static UIClip PopIn(string name, Widget group, Widget panel, float seconds = 0.22f) =>
        new(name, seconds, t =>
        {
            group.Alpha = Ease.Evaluate(Easing.OutQuad, t);
            panel.Rect.Scale = new Vector2(0.85f + 0.15f * Ease.Evaluate(Easing.OutBack, t));
        });

    /// <summary>The reverse of <see cref="PopIn"/>, quicker: closing should never keep the player waiting.</summary>
    public static UIClip PopOut(string name, Widget group, Widget panel, float seconds = 0.14f) =>
        new(name, seconds, t =>
        {
            group.Alpha = 1 - Ease.Evaluate(Easing.InQuad, t);
            panel.Rect.Scale = new Vector2(1 - 0.08f * Ease.Evaluate(Easing.InQuad, t));
        });
}
