/*
 * Collects log lines from any thread and turns them into console rows and pop-ups. Enqueue only
 * puts lines in a concurrent queue; Drain, called from Update and after a server message, takes
 * them out and passes each to Add, which makes the row and, for errors and exceptions, a pop-up.
 * OnCreated builds the widgets that the other methods rely on, so it has to run before Open,
 * ShowKind or Drain. Update also handles the toggle and the pop-ups' expiry, while Passes decides
 * which rows are visible.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Input;
using Drevik.Engine.UI;
using Drevik.Protocol.Match;

namespace Drevik.Client.Services;

/// <summary>
/// The on-screen log: every line of the app's log goes into a console (opened with the key left of 1, or three
/// fingers at once), errors also pop up over the game for a few seconds, repeats folded into one with a count,
/// and what the server sends for the console is logged as a warning and pops up as well. The console filters by
/// kind and text and copies what it shows. It keeps the newest lines only, each bounded.
/// </summary>
public sealed class DebugMessages : SingleInstance<DebugMessages>
{
    public const int SortOrder = 900;
    public const int MaxEntries = 500;
    public const int MaxOnScreen = 6;
    public const int MaxPending = 1000;
    public const Key ToggleKey = Key.Grave;
    public const int ToggleFingers = 3;

    // The overlay starts with the app: its lines count the seconds from there.
    private readonly long m_start = Stopwatch.GetTimestamp();
    /// <summary>
    /// The hand-over point between logging threads and the widgets: Enqueue touches just this queue
    /// and m_dropped, never a widget.
    /// </summary>
    private readonly ConcurrentQueue<(double Seconds, Log.Level Level, string Text)> m_pending = new();
    private readonly UICanvas m_canvas = new("Debug messages", SortOrder);
    /// <summary>
    /// Holds groups as Passes forms them, so hiding Error also hides exceptions and asserts.
    /// </summary>
    private readonly HashSet<LogKind> m_hiddenKinds = [];
    private IClipboard m_clipboard = new MemoryClipboard();
    private int m_dropped;
    private Widget? m_messages;
    private Image? m_log;
    private ScrollList? m_logScrollRect;
    private Widget? m_logRoot;
    private TextInput? m_filter;
    private string m_previousCondition = "";
    private string m_previousStackTrace = "";
    /// <summary>
    /// The pop-up that a repeated error is counted on. It is cleared when that pop-up expires, so
    /// the same error then pops up anew.
    /// </summary>
    private OnScreenMessage? m_previousMessage;
    private bool m_scrollToEnd;
    private int m_previousTouches;

    public bool IsOpen => m_log?.ActiveSelf == true;

    /// <summary>The console's lines, oldest first, whether the filter shows them or not.</summary>
    public IEnumerable<DebugMenuLogEntry> Entries => m_logRoot?.Children.OfType<DebugMenuLogEntry>() ?? [];

    /// <summary>The messages over the game now, oldest first.</summary>
    public IEnumerable<OnScreenMessage> Messages => m_messages?.Children.OfType<OnScreenMessage>() ?? [];

    public TextInput Filter => m_filter!;

    public IReadOnlyDictionary<LogKind, Button> KindButtons { get; private set; } = new Dictionary<LogKind, Button>();

    public Button? CopyButton { get; private set; }

    public void Open(bool open)
    {
        m_log!.SetActive(open);
        m_scrollToEnd = open;
    }

    /// <summary>Shows or hides a kind of line.</summary>
    public void ShowKind(LogKind kind, bool shown)
    {
        if (shown)
            m_hiddenKinds.Remove(kind);
        else
            m_hiddenKinds.Add(kind);
        foreach ((LogKind k, Button button) in KindButtons)
            button.Color = m_hiddenKinds.Contains(k) ? Theme.Secondary.WithAlpha(0.4f) : Theme.Secondary;
        ApplyFilter();
    }

    /// <summary>The lines the filter lets through, as copying puts them on the clipboard.</summary>
    public string ShownText => string.Join("\n", Entries.Where(e => e.ActiveSelf).Select(e => e.Entry.Label));

    protected override void OnCreated()
    {
        // Set before any row is made, because each row keeps the clipboard it is given at
        // construction.
        m_clipboard = new HostClipboard(Host);
        GameObject.AddComponent(m_canvas);
        Canvas canvas = m_canvas.Canvas;
        m_messages = canvas.Add(new VerticalLayout("messages") { Spacing = 6 }).Pin(new Vector2(0.5f, 1), new Vector2(1100, 400), new Vector2(0, -24));
        m_messages.RaycastTarget = false;

        m_log = canvas.Add(new Image("console") { Color = Theme.Night.WithAlpha(0.92f), RaycastTarget = true }).Span(new Vector2(0.02f, 0.3f), new Vector2(0.98f, 0.98f));
        var toolbar = m_log.Add(new HorizontalLayout("toolbar") { Spacing = 12 }).Span(new Vector2(0.01f, 0.9f), new Vector2(0.99f, 0.99f));
        m_filter = toolbar.Add(new TextInput("filter") { Placeholder = "filter", Size = 24, Color = Theme.Panel, MaxLength = 80 });
        m_filter.Rect.SizeDelta = new Vector2(520, 0);
        m_filter.OnValueChanged += _ => ApplyFilter();
        var kinds = new Dictionary<LogKind, Button>();
        foreach ((LogKind kind, string label) in (ReadOnlySpan<(LogKind, string)>)
            [(LogKind.Error, "Errors"), (LogKind.Warning, "Warnings"), (LogKind.Log, "Log")])
        {
            Button button = toolbar.Add(new Button(label, label.ToLowerInvariant()) { Color = Theme.Secondary });
            button.Rect.SizeDelta = new Vector2(180, 0);
            // Passing "is it hidden now" as the shown flag makes the click a toggle. The loop
            // variable is fresh on each pass, so each button keeps its own kind.
            button.OnClick += () => ShowKind(kind, m_hiddenKinds.Contains(kind));
            kinds[kind] = button;
        }
        KindButtons = kinds;
        CopyButton = toolbar.Add(new Button("Copy", "copy") { Color = Theme.Secondary });
        CopyButton.Rect.SizeDelta = new Vector2(160, 0);
        CopyButton.OnClick += () => m_clipboard.SetText(ShownText);
        m_logScrollRect = m_log.Add(new ScrollList(new VerticalLayout("lines") { Spacing = 2 }, "scroll")).Span(new Vector2(0.01f, 0.02f), new Vector2(0.99f, 0.88f));
        m_logRoot = m_logScrollRect.Content;
        // The console starts closed, yet its rows are still added and filtered while it is hidden.
        m_log.SetActive(false);

        Log.OnLine += Enqueue;
        NetClient.Listen<DebugMessage>(OnDebugMessage);
    }

    protected override void OnDestroyed()
    {
        // The log's event would otherwise keep a reference to this object and go on filling a
        // queue that Update no longer empties.
        Log.OnLine -= Enqueue;
        NetClient.RemoveListeners(this);
    }

    protected override void Update()
    {
        InputState input = Host.Input;
        int touches = input.TouchCount;
        // Fingers toggle only on the frame their count reaches three: going from 2 to 3 toggles,
        // while staying at 3 or going on to 4 does not. The count must drop below three before the
        // gesture works again.
        if (input.GetKeyDown(ToggleKey) || (touches >= ToggleFingers && m_previousTouches < ToggleFingers))
            Open(!IsOpen);
        m_previousTouches = touches;

        Drain();
        // Loops over a copy, since removing an expired message changes the children that Messages
        // reads.
        foreach (OnScreenMessage message in Messages.ToArray())
        {
            if (message.CountDown(Host.Time.UnscaledDeltaTime))
                continue;
            message.RemoveFromParent();
            if (ReferenceEquals(message, m_previousMessage))
                m_previousMessage = null;
        }
        if (m_scrollToEnd && IsOpen)
            m_logScrollRect!.Offset = m_logScrollRect.MaxOffset;
    }

    private void Enqueue(Log.Level level, string text)
    {
        // Lines come from every thread; a flood beyond what the console keeps anyway is only counted.
        if (m_pending.Count >= MaxPending)
        {
            // Several threads may drop lines at the same moment, so the counter is raised
            // atomically.
            Interlocked.Increment(ref m_dropped);
            return;
        }
        // The time is taken here rather than in Drain, so a row shows when its line was logged and
        // not when the frame got to it.
        m_pending.Enqueue((Stopwatch.GetElapsedTime(m_start).TotalSeconds, level, text));
    }

    private void Drain()
    {
        while (m_pending.TryDequeue(out var line))
            Add(LogEntry.FromEngine(line.Seconds, line.Level, line.Text));
        // Reads and zeroes the counter in one step, so a drop counted meanwhile by another thread
        // is kept for the next call. The summary row comes after the lines that did get through.
        if (Interlocked.Exchange(ref m_dropped, 0) is > 0 and var dropped)
            Add(new LogEntry(Stopwatch.GetElapsedTime(m_start).TotalSeconds, LogKind.Warning, $"{dropped} log lines dropped", ""));
    }

    private void Add(LogEntry entry)
    {
        var row = m_logRoot!.Add(new DebugMenuLogEntry(entry, m_clipboard));
        row.SetActive(Passes(entry));
        // One row goes for each one added beyond the limit: the 501st pushes out the oldest and
        // leaves 500. Rows hidden by the filter count too.
        if (m_logRoot.Children.Count > MaxEntries)
            m_logRoot.Children[0].RemoveFromParent();
        m_scrollToEnd = true;
        // Asserts stop here as well: they share the Errors button but do not pop up.
        if (entry.Kind is not (LogKind.Error or LogKind.Exception))
            return;
        // Folds a repeat only into the latest error's pop-up, and both text and stack trace must
        // match. The errors A, A, B, A give three pop-ups, the first counted twice. Warnings and
        // plain lines in between return earlier and do not break the run.
        if (m_previousMessage is not null && m_previousCondition == entry.Text && m_previousStackTrace == entry.StackTrace)
        {
            m_previousMessage.Increment();
            return;
        }
        m_previousMessage = Pop(entry.Text);
        m_previousCondition = entry.Text;
        m_previousStackTrace = entry.StackTrace;
    }

    private OnScreenMessage Pop(string text)
    {
        if (m_messages!.Children.Count >= MaxOnScreen)
            m_messages.Children[0].RemoveFromParent();
        var message = m_messages.Add(new OnScreenMessage());
        message.Prepare(text);
        return message;
    }

    private void OnDebugMessage(DebugMessage message)
    {
        // Cut before use, so that the log line and the pop-up share the same bounded text.
        string text = message.Message.Length <= LogEntry.MaxTextLength ? message.Message : message.Message[..LogEntry.MaxTextLength];
        Log.Warning(text);
        Drain();
        // Popped up explicitly because Add does so only for errors and exceptions, and this was
        // logged as a warning. It leaves m_previousMessage alone, so it does not end a run of
        // repeated errors.
        Pop(text);
    }

    private void ApplyFilter()
    {
        foreach (DebugMenuLogEntry row in Entries)
            row.SetActive(Passes(row.Entry));
    }

    private bool Passes(LogEntry entry)
    {
        LogKind group = entry.Kind switch
        {
            LogKind.Exception or LogKind.Error or LogKind.Assert => LogKind.Error,
            _ => entry.Kind,
        };
        // The text filter ignores case and looks at the entry's text alone, so a word found only
        // in the stack trace does not match. An empty filter lets every kind that is not hidden
        // through.
        return !m_hiddenKinds.Contains(group)
            && (m_filter!.Value.Length == 0 || entry.Text.Contains(m_filter.Value, StringComparison.OrdinalIgnoreCase));
    }
}
