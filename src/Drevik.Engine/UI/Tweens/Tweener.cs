using System.Numerics;

namespace Drevik.Engine.UI.Tweens;

/// <summary>
/// Runs widget tweens once per frame. A new tween of a widget's property replaces the one running on it,
/// so an opening dialog closed half-way turns back smoothly from where it is.
/// </summary>
public sealed class Tweener
{
    private readonly List<Tween> m_tweens = [];

    public int Count => m_tweens.Count;

    public Tween Move(Widget widget, Vector2 to, float seconds, Easing easing = Easing.OutCubic, bool unscaled = true) =>
        Start(new Tween(widget, Tween.Property.Position, widget.Rect.AnchoredPosition, to, seconds, easing, unscaled));

    public Tween Scale(Widget widget, Vector2 to, float seconds, Easing easing = Easing.OutBack, bool unscaled = true) =>
        Start(new Tween(widget, Tween.Property.Scale, widget.Rect.Scale, to, seconds, easing, unscaled));

    public Tween Fade(Widget widget, float to, float seconds, Easing easing = Easing.Linear, bool unscaled = true) =>
        Start(new Tween(widget, Tween.Property.Alpha, new Vector2(widget.Alpha), new Vector2(to), seconds, easing, unscaled));

    public bool IsTweening(Widget widget) => m_tweens.Exists(t => ReferenceEquals(t.Target, widget) && !t.IsComplete);

    /// <summary>Stops every tween of a widget without completing it.</summary>
    public void Kill(Widget widget)
    {
        foreach (Tween tween in m_tweens)
            if (ReferenceEquals(tween.Target, widget))
                tween.Kill();
    }

    /// <summary>Advances every tween: scaled seconds for game-time tweens, real seconds for unscaled ones.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        // Completion handlers may start new tweens; those wait for the next frame.
        int count = m_tweens.Count;
        for (int i = 0; i < count; i++)
            m_tweens[i].Advance(deltaTime, unscaledDeltaTime);
        m_tweens.RemoveAll(t => t.IsComplete);
    }

    private Tween Start(Tween tween)
    {
        foreach (Tween running in m_tweens)
            if (ReferenceEquals(running.Target, tween.Target) && running.Animates == tween.Animates)
                running.Kill();
        m_tweens.Add(tween);
        return tween;
    }
}
