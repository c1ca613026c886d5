/*
 * Shows one LogEntry as a tappable row whose height follows its content. The constructor lays the
 * message along the top edge and the stack trace in the space below it, then sets the first state
 * from the entry. Each tap flips the trace, resizes the row and copies the entry's text.
 */
using System.Numerics;
using Drevik.Client.UI;
using Drevik.Engine.UI;

namespace Drevik.Client.Services;

/// <summary>One line of the console: its time and text in the colour of its kind, and its stack trace below; a tap shows or hides the stack trace and copies both.</summary>
public sealed class DebugMenuLogEntry : Button
{
    public const float LineHeight = 30;
    public const int MaxStackTraceLines = 8;

    private readonly Text m_message;
    private readonly Text m_stackTrace;
    private readonly IClipboard m_clipboard;

    public DebugMenuLogEntry(LogEntry entry, IClipboard clipboard) : base(name: "log entry")
    {
        Entry = entry;
        m_clipboard = clipboard;
        Color = Theme.Night.WithAlpha(0.01f);
        m_message = Add(Widgets.Label(entry.Label, 22, entry.Color, Text.HorizontalAlign.Left, "message"));
        m_message.Wrap = false;
        m_message.Rect.AnchorMin = new Vector2(0, 1);
        m_message.Rect.AnchorMax = new Vector2(1, 1);
        m_message.Rect.Pivot = new Vector2(0.5f, 1);
        m_message.Rect.SizeDelta = new Vector2(0, LineHeight);
        string[] traceLines = entry.StackTrace.Split('\n');
        m_stackTrace = Add(Widgets.Label(string.Join('\n', traceLines.Take(MaxStackTraceLines)), 18, Theme.MutedText, Text.HorizontalAlign.Left, "stack trace"))
            .Span(new Vector2(0.02f, 0), new Vector2(1, 1));
        // Lowers the trace's top edge by one line, which leaves that strip to the message.
        m_stackTrace.Rect.OffsetMax = new Vector2(0, -LineHeight);
        m_stackTrace.Vertical = Text.VerticalAlign.Top;
        m_stackTrace.Wrap = false;
        // Splitting an empty trace still yields one element, hence the separate zero. Three lines
        // give 66, and twelve are cut to eight and give 176. This must be set before the
        // ShowStackTrace call below, which reads it.
        TraceHeight = entry.StackTrace.Length == 0 ? 0 : Math.Min(traceLines.Length, MaxStackTraceLines) * 22;
        ShowStackTrace(entry.ShowsStackTrace);
        OnClick += Tapped;
    }

    public LogEntry Entry { get; }

    public bool StackTraceShown => m_stackTrace.ActiveSelf;

    private float TraceHeight { get; }

    private void Tapped()
    {
        ShowStackTrace(!m_stackTrace.ActiveSelf);
        m_clipboard.SetText(Entry.Copied);
    }

    private void ShowStackTrace(bool shown)
    {
        m_stackTrace.SetActive(shown);
        // A row with a three-line trace is 30 high when closed and 96 when open.
        Rect.SizeDelta = new Vector2(0, LineHeight + (shown ? TraceHeight : 0));
    }
}
