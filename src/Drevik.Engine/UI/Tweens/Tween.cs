using System.Numerics;

namespace Drevik.Engine.UI.Tweens;

/// <summary>One running animation of a widget's position, scale or alpha.</summary>
public sealed class Tween
{
    public enum Property
    {
        Position,
        Scale,
        Alpha,
    }

    private float m_elapsed;

    internal Tween(Widget target, Property property, Vector2 from, Vector2 to, float seconds, Easing easing, bool unscaled)
    {
        Target = target;
        Animates = property;
        From = from;
        To = to;
        Duration = Math.Max(0, seconds);
        Easing = easing;
        UsesUnscaledTime = unscaled;
    }

    public Widget Target { get; }
    public Property Animates { get; }
    public Vector2 From { get; }
    public Vector2 To { get; }
    public float Duration { get; }
    public Easing Easing { get; }

    /// <summary>Runs on real time, ignoring the game's time scale (menus over a paused or slowed match).</summary>
    public bool UsesUnscaledTime { get; }

    public bool IsComplete { get; private set; }

    /// <summary>Raised once, after the last value is applied.</summary>
    public event Action? OnComplete;

    /// <summary>Stops where it is; <see cref="OnComplete"/> is not raised.</summary>
    public void Kill() => IsComplete = true;

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (IsComplete)
            return;
        m_elapsed += UsesUnscaledTime ? unscaledDelta : scaledDelta;
        float t = Duration > 0 ? Math.Min(1, m_elapsed / Duration) : 1;
        Apply(Vector2.Lerp(From, To, Ease.Evaluate(Easing, t)));
        if (t < 1)
            return;
        Apply(To);
        IsComplete = true;
        OnComplete?.Invoke();
    }

    private void Apply(Vector2 value)
    {
        switch (Animates)
        {
            case Property.Position:
                Target.Rect.AnchoredPosition = value;
                break;
            case Property.Scale:
                Target.Rect.Scale = value;
                break;
            case Property.Alpha:
                Target.Alpha = value.X;
                break;
        }
    }
}
