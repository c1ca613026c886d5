using System.Globalization;
using Drevik.Client.Session;
using Drevik.Engine;
using Drevik.Engine.UI;
using Drevik.Net;

namespace Drevik.Client.UI;

/// <summary>
/// A label that counts the time since a start on the session's clock: written out ("1m 5s") or like a clock
/// ("1:05"). It refreshes when it becomes active and then each time another whole second has passed.
/// </summary>
public sealed class CountUpTimer : Component
{
    private readonly Text m_text;
    private NanoTime? m_start;
    private long? m_shownSeconds;

    public CountUpTimer(Text text, TimerStyle style)
    {
        m_text = text;
        Style = style;
    }

    public enum TimerStyle
    {
        Written = 0,
        Digital = 1,
    }

    public TimerStyle Style { get; }

    /// <summary>Counts from <paramref name="start"/>; the same start again changes nothing.</summary>
    public void SetStartTime(NanoTime start)
    {
        if (m_start == start)
            return;
        m_start = start;
        m_shownSeconds = null;
        Refresh();
    }

    /// <summary>"1:05" under an hour, "01.02:05" from an hour on.</summary>
    public static string Digital(NanoTime elapsed)
    {
        long seconds = Math.Max(0, elapsed.Ticks / NanoTime.Seconds(1).Ticks);
        return seconds < 3600
            ? string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600:00}.{seconds / 60 % 60:00}:{seconds % 60:00}");
    }

    /// <summary>The timer text id for the largest whole unit of <paramref name="elapsed"/> and its two arguments.</summary>
    public static (string TextID, object[] Arguments) Written(NanoTime elapsed)
    {
        long seconds = elapsed.Ticks / NanoTime.Seconds(1).Ticks;
        long minutes = seconds / 60, hours = minutes / 60, days = hours / 24;
        return days > 0 ? ("TIMER_DAYS_HOURS", [days, hours % 24])
            : hours > 0 ? ("TIMER_HOURS_MINUTES", [hours, minutes % 60])
            : minutes > 0 ? ("TIMER_MINUTES_SECONDS", [minutes, seconds % 60])
            : ("TIMER_SECONDS", [seconds]);
    }

    protected override void Awake()
    {
        if (Style == TimerStyle.Written)
            GameObject.AddComponent(new TextLocalizer(m_text));
    }

    protected override void OnEnable()
    {
        m_shownSeconds = null;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (m_start is not { } start)
            return;
        NanoTime elapsed = NetClient.FrameTime - start;
        long seconds = elapsed.Ticks / NanoTime.Seconds(1).Ticks;
        if (seconds == m_shownSeconds)
            return;
        m_shownSeconds = seconds;
        if (Style == TimerStyle.Digital)
        {
            m_text.Value = Digital(elapsed);
            return;
        }
        (string id, object[] arguments) = Written(elapsed);
        GameObject.GetComponents<TextLocalizer>().First(l => ReferenceEquals(l.Text, m_text)).SetTextAndArguments(id, arguments);
    }
}
