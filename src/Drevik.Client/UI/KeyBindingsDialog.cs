using System.Globalization;
using System.Numerics;
using Drevik.Client.Services;
using Drevik.Data.Texts;
using Drevik.Engine;
using Drevik.Engine.Input;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>
/// One row per action with its binding. Pressing a row waits for the next key, mouse button or gamepad button,
/// Escape leaving the binding as it was; a binding another action used is swapped with it, and the line below
/// says so. Every change is kept at once and the match controls read it on their next frame.
/// </summary>
public sealed class KeyBindingsDialog : Dialog
{
    public const string TemplateName = "Dialogs/KeyBindingsDialog";
    public const string WaitingText = "MI_KEY_PRESS";
    public const string SwappedText = "MI_KEY_SWAPPED";
    public const string HintText = "MI_KEY_HINT";

    private static readonly Vector2 s_size = new(1660, 880);

    private readonly Image m_window;
    private readonly Text m_title;
    private readonly Button m_close;
    private readonly Dictionary<string, Button> m_rows = [];
    private readonly List<(Text Text, string Id, object[] Arguments)> m_labels = [];
    private DialogCloseButton? m_closer;
    private string? m_waiting;
    private long m_waitingSince;
    private MouseButton? m_boundButton;

    public KeyBindingsDialog() : base("KeyBindingsDialog")
    {
        m_window = Widgets.Window(Root, s_size);
        m_title = m_window.Add(Widgets.Label("", Theme.TitleSize, Theme.Accent, name: "title"))
            .Span(new Vector2(0.04f, 0.9f), new Vector2(0.96f, 0.98f));
        m_title.Font = Theme.BoldFont;
        var left = m_window.Add(new VerticalLayout("left") { Spacing = 6 }).Span(new Vector2(0.04f, 0.2f), new Vector2(0.48f, 0.88f));
        var right = m_window.Add(new VerticalLayout("right") { Spacing = 6 }).Span(new Vector2(0.52f, 0.2f), new Vector2(0.96f, 0.88f));
        IReadOnlyList<string> actions = Settings.KeyBindings.Actions;
        for (int i = 0; i < actions.Count; i++)
            Row(i < (actions.Count + 1) / 2 ? left : right, actions[i]);
        Note = m_window.Add(Widgets.Label("", Theme.SmallSize, Theme.MutedText, name: "note"))
            .Span(new Vector2(0.04f, 0.12f), new Vector2(0.96f, 0.19f));
        Reset = m_window.Add(Widgets.SecondaryButton("reset")).Pin(new Vector2(0.5f, 0), new Vector2(420, 80), new Vector2(0, 30));
        m_close = m_window.Add(new Button("×", "close") { Color = Theme.Secondary });
        m_close.Label!.Size = 44;
        m_close.Pin(new Vector2(1, 1), new Vector2(72, 72), new Vector2(-18, -24));
        Reset.OnClick += () =>
        {
            m_waiting = null;
            Change(keys => keys.ResetToDefaults());
            ShowBindings();
            NoteText.SetTextAndArguments(HintText);
        };
    }

    public static Template Template { get; } = CreateTemplate(TemplateName, () => new KeyBindingsDialog());

    /// <summary>Back to the default bindings.</summary>
    public Button Reset { get; }

    /// <summary>What the last rebinding did to another action, or what the dialog waits for.</summary>
    public Text Note { get; }

    /// <summary>The action whose row waits for the next press, if any.</summary>
    public string? Waiting => m_waiting;

    private TextLocalizer NoteText => Localizer(Note);

    private static Settings.KeyBindings Keys => Settings.Instance?.Keys ?? new Settings.KeyBindings();

    public static KeyBindingsDialog Create() => GetInstance<KeyBindingsDialog>();

    /// <summary>The button of an action's row, which shows its binding.</summary>
    public Button RowOf(string action) => m_rows[action];

    protected override void Pushed()
    {
        m_waiting = null;
        NoteText.SetTextAndArguments(HintText);
        ShowBindings();
    }

    protected override void Compose()
    {
        PopsIn(m_window);
        m_closer = GameObject.AddComponent(new DialogCloseButton(m_close));
        foreach ((Text text, string id, object[] arguments) in m_labels
            .Append((m_title, "MT_KEY_BINDINGS", [])).Append((Reset.Label!, "MI_KEY_RESET", [])).Append((Note, HintText, [])))
        {
            var localizer = GameObject.AddComponent(new TextLocalizer(text));
            localizer.SetTextAndArguments(id, arguments);
        }
    }

    protected override void Update()
    {
        if (m_closer is { } closer)
        {
            // The Escape that cancels a wait must not also close the dialog, this frame or while waiting.
            if (m_waiting != null)
                closer.Enabled = false;
            else if (!closer.Enabled && !Input.GetKeyDown(Key.Escape))
                closer.Enabled = true;
        }
        if (m_boundButton is { } bound && !Input.GetMouseButton(bound) && !Input.GetMouseButtonUp(bound))
            m_boundButton = null;
        // The click that started the wait is not the binding.
        if (m_waiting is not { } action || Time.FrameCount == m_waitingSince)
            return;
        if (Input.GetKeyDown(Key.Escape))
        {
            m_waiting = null;
            NoteText.SetTextAndArguments(HintText);
            ShowBindings();
            return;
        }
        if (InputBinding.PressedIn(Input) is not { } binding)
            return;
        m_waiting = null;
        m_boundButton = binding.Button;
        string? swapped = null;
        Change(keys => swapped = keys.Rebind(action, binding));
        ShowBindings();
        if (swapped != null)
            NoteText.SetTextAndArguments(SwappedText, binding.ToString(), ActionName(swapped), Keys.Get(swapped).ToString() ?? "");
        else
            NoteText.SetTextAndArguments(HintText);
    }

    private static string ActionName(string action)
    {
        (string id, object[] arguments) = ActionText(action);
        return string.Format(CultureInfo.InvariantCulture, Localization.Get(id), arguments);
    }

    private static (string Id, object[] Arguments) ActionText(string action) =>
        action.StartsWith("Weapon", StringComparison.Ordinal)
            ? ("MI_KEY_WEAPON", [action["Weapon".Length..]])
            : ("MI_KEY_" + action.ToUpperInvariant(), []);

    /// <summary>A binding is written at once, not at the game's end: a crash must not cost the player a rebinding.</summary>
    private static void Change(Action<Settings.KeyBindings> change)
    {
        if (SettingsManager.Instance is { } manager)
        {
            manager.Change(settings => change(settings.Keys));
            SettingsManager.Save();
        }
        else if (Settings.Instance is { } settings)
            change(settings.Keys);
    }

    private void ShowBindings()
    {
        Settings.KeyBindings keys = Keys;
        foreach ((string action, Button row) in m_rows)
        {
            row.Label!.Value = keys.Get(action)?.ToString() ?? "";
            row.Color = Theme.Secondary;
        }
    }

    private void Row(Widget column, string action)
    {
        var line = column.Add(new Widget(action + " row"));
        line.Rect.SizeDelta = new Vector2(0, 62);
        Text label = line.Add(Widgets.Label("", Theme.BodySize, Theme.Text, Text.HorizontalAlign.Left, "label"))
            .Span(Vector2.Zero, new Vector2(0.5f, 1));
        label.Wrap = false;
        (string id, object[] arguments) = ActionText(action);
        m_labels.Add((label, id, arguments));
        Button binding = line.Add(Widgets.SecondaryButton(action)).Span(new Vector2(0.52f, 0.05f), new Vector2(1, 0.95f));
        binding.OnClick += () => Wait(action);
        m_rows[action] = binding;
    }

    private void Wait(string action)
    {
        // A mouse button just bound over a row lets go over it too: that release is no press of the row.
        if (m_boundButton is { } button && (Input.GetMouseButton(button) || Input.GetMouseButtonUp(button)))
        {
            m_boundButton = null;
            return;
        }
        m_boundButton = null;
        ShowBindings();
        m_waiting = action;
        m_waitingSince = Time.FrameCount;
        m_rows[action].Label!.Value = "…";
        // The row waiting stands out: the player may have looked away to find the key.
        m_rows[action].Color = Theme.Accent;
        NoteText.SetTextAndArguments(WaitingText, ActionName(action));
    }
}
