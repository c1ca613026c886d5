using System.Globalization;
using System.Numerics;
using Drevik.Client.UI;
using Drevik.Engine.UI;

namespace Drevik.Client.Services;

/// <summary>
/// A short-lived message over the game: it stays four seconds, fading out in its last one; repeats of it restart
/// the time and count up ("x 3").
/// </summary>
public sealed class OnScreenMessage : Image
{
    public const float Seconds = 4;

    private readonly Text m_text;
    private readonly Text m_countLabel;
    private float m_destroyTimer;
    private int m_count;

    public OnScreenMessage() : base("message")
    {
        Color = Theme.Night.WithAlpha(0.8f);
        RaycastTarget = false;
        Rect.SizeDelta = new Vector2(0, 52);
        m_text = Add(Widgets.Label("", 26, Theme.Text, Text.HorizontalAlign.Left, "text")).Span(new Vector2(0.02f, 0), new Vector2(0.86f, 1));
        m_text.Wrap = false;
        m_text.ShrinkToFit = true;
        m_countLabel = Add(Widgets.Label("", 26, Theme.Accent, Text.HorizontalAlign.Right, "count")).Span(new Vector2(0.86f, 0), new Vector2(0.98f, 1));
        m_countLabel.SetActive(false);
    }

    public string Message => m_text.Value;

    public int Count => m_count;

    /// <summary>What the count label reads; empty while it is hidden.</summary>
    public string CountText => m_countLabel.ActiveSelf ? m_countLabel.Value : "";

    public void Prepare(string text)
    {
        m_text.Value = text;
        Increment();
    }

    public void Increment()
    {
        m_destroyTimer = Seconds;
        m_count++;
        m_countLabel.SetActive(m_count > 1);
        m_countLabel.Value = string.Format(CultureInfo.InvariantCulture, "x {0}", m_count);
    }

    /// <summary>Runs the message's time down by real seconds; false once it is over and should go.</summary>
    public bool CountDown(float unscaledDeltaTime)
    {
        if (m_destroyTimer <= 0)
            return false;
        m_destroyTimer -= unscaledDeltaTime;
        Alpha = Math.Clamp(m_destroyTimer, 0, 1);
        return true;
    }
}
