/*
 * Binds a dialog's widgets to the player's settings in both directions. The constructor builds the
 * rows, notes each label with its text id and hooks the change handlers, which write through
 * Change; Compose later turns the noted labels into localized ones. Pushed goes the other way,
 * copying stored values into the controls without raising their events. Choice buttons deal only
 * in indexes, so each relies on an array in the same order as its texts.
 */
using System.Globalization;
using System.Numerics;
using Drevik.Client.Services;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>
/// The player's settings in two columns: the four volumes, the mouse and the aiming helps on the left; the
/// window (resolution, window or full screen, V-sync, frame cap), the field of view and the shadows on the right;
/// with the account's support id to quote when asking for help. Every change is applied and kept at once.
/// </summary>
public sealed class SettingsDialog : Dialog
{
    public const string TemplateName = "Dialogs/SettingsDialog";
    /// <summary>
    /// Needed in two places: as the row's label in the constructor, and again whenever
    /// ShowFieldOfView puts new degrees into that label.
    /// </summary>
    public const string FieldOfViewText = "MI_FIELD_OF_VIEW";

    /// <summary>The window sizes offered, besides the one in use.</summary>
    public static readonly (int Width, int Height)[] Resolutions =
        [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    /// <summary>The frame caps offered; 0 is none.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 240, 0];

    /// <summary>
    /// The columns span 0.78 of the height, about 686 units. The left one fills 628 of them (eight
    /// rows of 68 and seven gaps of 12) and the right one 620, so another row in either needs a
    /// taller window or smaller rows.
    /// </summary>
    private static readonly Vector2 s_size = new(1660, 880);
    /// <summary>
    /// Same order as the texts given to the Shadows choice: index 0 is Off in both. The handler
    /// reads by index and Pushed searches for the index, so reorder the two together.
    /// </summary>
    private static readonly ShadowQuality[] s_qualities = [ShadowQuality.Off, ShadowQuality.Low, ShadowQuality.High];
    /// <summary>
    /// Same order as the texts of the Graphics choice, and read both ways like the shadow
    /// qualities.
    /// </summary>
    private static readonly RenderQuality[] s_levels = [RenderQuality.Low, RenderQuality.Medium, RenderQuality.High];

    private readonly Image m_window;
    private readonly Text m_title;
    private readonly Text m_support;
    private readonly Text m_fieldOfViewLabel;
    private readonly Button m_close;
    /// <summary>
    /// Filled by Row, Line and the constructor, then read by Compose, which gives each text its
    /// localizer. A label added after Compose has run would stay untranslated.
    /// </summary>
    private readonly List<(Text Text, string Id)> m_labels = [];
    private readonly VerticalLayout m_right;
    /// <summary>
    /// Parallel to the texts of the Resolution choice: Pushed replaces both together, and the
    /// handler looks the chosen index up here.
    /// </summary>
    private (int Width, int Height)[] m_resolutions = Resolutions;
    private string? m_supportId;

    public SettingsDialog() : base("SettingsDialog")
    {
        m_window = Widgets.Window(Root, s_size);
        m_title = m_window.Add(Widgets.Label("", Theme.TitleSize, Theme.Accent, name: "title"))
            .Span(new Vector2(0.04f, 0.9f), new Vector2(0.96f, 0.98f));
        m_title.Font = Theme.BoldFont;
        var left = m_window.Add(new VerticalLayout("left") { Spacing = 12 }).Span(new Vector2(0.04f, 0.1f), new Vector2(0.48f, 0.88f));
        m_right = m_window.Add(new VerticalLayout("right") { Spacing = 12 }).Span(new Vector2(0.52f, 0.1f), new Vector2(0.96f, 0.88f));

        MasterVolume = Row(left, new Slider("master volume"), "MI_MASTER_VOLUME");
        MusicVolume = Row(left, new Slider("music volume"), "MI_MUSIC");
        EffectsVolume = Row(left, new Slider("effects volume"), "MI_SFX");
        InterfaceVolume = Row(left, new Slider("interface volume"), "MI_INTERFACE_VOLUME");
        Sensitivity = Row(left, new Slider("sensitivity"), "MI_MOUSE_SENSITIVITY");
        InvertY = Line(left, new Toggle(" ", "invert y"), "MI_INVERT_Y");
        HookHelper = Line(left, new Toggle(" ", "hook helper"), "MI_HOOK_HELPER");
        AimAssist = Line(left, new Toggle(" ", "aim assist"), "MI_AIM_ASSIST");

        // The order matters: the handler takes index 1 as full screen, and Pushed selects 1 or 0
        // accordingly.
        Display = Row(m_right, new ChoiceButton("display", ["MI_WINDOWED", "MI_FULLSCREEN"]), "MI_DISPLAY");
        VSync = Line(m_right, new Toggle(" ", "vsync"), "MI_VSYNC");
        FrameCap = Row(m_right, new ChoiceButton("frame cap", FrameCaps.Select(FrameCapText)), "MI_FRAME_CAP");
        FieldOfView = Row(m_right, new Slider("field of view")
        {
            MinValue = Settings.MinFieldOfView, MaxValue = Settings.MaxFieldOfView, WholeNumbers = true,
        }, FieldOfViewText);
        // Row has just appended this label, so it is the last entry; another row created in
        // between would make this pick the wrong text.
        m_fieldOfViewLabel = m_labels[^1].Text;
        Shadows = Row(m_right, new ChoiceButton("shadows", ["MI_QUALITY_OFF", "MI_QUALITY_LOW", "MI_QUALITY_HIGH"]), "MI_SHADOWS");
        Graphics = Row(m_right, new ChoiceButton("graphics", ["MI_QUALITY_LOW", "MI_QUALITY_MEDIUM", "MI_QUALITY_HIGH"]), "MI_GRAPHICS");
        m_support = m_right.Add(Sized(Widgets.Label("", Theme.SmallSize, Theme.MutedText, Text.HorizontalAlign.Left), 60));
        // Starts without choices because the size in use is only looked up in Pushed, which fills
        // in the texts.
        Resolution = Row(m_right, new ChoiceButton("resolution", []), "MI_RESOLUTION");
        // Row appends to the end of the column, so the line is moved to the top here. The parent
        // is the row holding label and button; moving the button itself would only reorder it
        // inside that row.
        Resolution.Parent!.SiblingIndex = 0;
        // 0.26 is the middle of the left column, which spans 0.04 to 0.48.
        Controls = m_window.Add(Widgets.SecondaryButton("controls")).Pin(new Vector2(0.26f, 0), new Vector2(420, 64), new Vector2(0, 14));
        // Built without Row or Line, so its label has to be noted by hand to be translated.
        m_labels.Add((Controls.Label!, "MI_CONTROLS"));
        Controls.OnClick += () => KeyBindingsDialog.Create().Show();
        foreach (Toggle toggle in (Toggle[])[InvertY, HookHelper, AimAssist, VSync])
        {
            toggle.Label!.Size = Theme.BodySize;
            toggle.CheckColor = Theme.Accent;
        }
        foreach (Slider slider in Sliders)
            slider.FillColor = Theme.Accent;
        m_close = m_window.Add(new Button("×", "close") { Color = Theme.Secondary });
        m_close.Label!.Size = 44;
        m_close.Pin(new Vector2(1, 1), new Vector2(72, 72), new Vector2(-18, -24));

        MasterVolume.OnValueChanged += value => Change(s => s.MasterVolume = value);
        MusicVolume.OnValueChanged += value => Change(s => s.MusicVolume = value);
        EffectsVolume.OnValueChanged += value => Change(s => s.EffectsVolume = value);
        InterfaceVolume.OnValueChanged += value => Change(s => s.InterfaceVolume = value);
        Sensitivity.OnValueChanged += value => Change(s => s.CameraSensitivity = value);
        InvertY.OnValueChanged += on => Change(s => s.InvertY = on);
        HookHelper.OnValueChanged += on => Change(s => s.HookHelper = on);
        AimAssist.OnValueChanged += on => Change(s => s.AimAssist = on);
        Display.OnValueChanged += index => Change(s => s.Fullscreen = index == 1);
        VSync.OnValueChanged += on => Change(s => s.VSync = on);
        // The last index, 5, stores 0, which means no cap.
        FrameCap.OnValueChanged += index => Change(s => s.FrameCap = FrameCaps[index]);
        FieldOfView.OnValueChanged += value =>
        {
            // The label carries the degrees as well, so it is refreshed along with the stored
            // value.
            Change(s => s.FieldOfView = value);
            ShowFieldOfView(value);
        };
        // Reads the field when a choice is made, not when the handler is attached, so it follows
        // the list Pushed last built.
        Resolution.OnValueChanged += index => Change(s => (s.Width, s.Height) = m_resolutions[index]);
        Shadows.OnValueChanged += index => Change(s => s.ShadowQuality = s_qualities[index]);
        Graphics.OnValueChanged += index => Change(s => s.Quality = s_levels[index]);
    }

    public static Template Template { get; } = CreateTemplate(TemplateName, () => new SettingsDialog());

    public Slider MasterVolume { get; }

    public Slider MusicVolume { get; }

    public Slider EffectsVolume { get; }

    public Slider InterfaceVolume { get; }

    /// <summary>The mouse's turning speed.</summary>
    public Slider Sensitivity { get; }

    public Toggle InvertY { get; }

    public Toggle HookHelper { get; }

    public Toggle AimAssist { get; }

    /// <summary>Opens the rebinding of the controls.</summary>
    public Button Controls { get; }

    /// <summary>The window's size, in pixels; rebuilt when the dialog opens, so the size in use is among them.</summary>
    public ChoiceButton Resolution { get; }

    /// <summary>A window (0) or the full screen (1).</summary>
    public ChoiceButton Display { get; }

    public Toggle VSync { get; }

    /// <summary>One of <see cref="FrameCaps"/>.</summary>
    public ChoiceButton FrameCap { get; }

    public Slider FieldOfView { get; }

    /// <summary>Off, low or high.</summary>
    public ChoiceButton Shadows { get; }

    /// <summary>The quality level; the arena's surfaces follow a change in the next arena.</summary>
    public ChoiceButton Graphics { get; }

    /// <summary>The window sizes the resolution choice offers, in its order.</summary>
    public IReadOnlyList<(int Width, int Height)> ResolutionsOffered => m_resolutions;

    internal TextLocalizer SupportText => Localizer(m_support);

    /// <summary>
    /// Valid only once the constructor has assigned all six sliders; read earlier, it would hold
    /// nulls.
    /// </summary>
    private Slider[] Sliders => [MasterVolume, MusicVolume, EffectsVolume, InterfaceVolume, Sensitivity, FieldOfView];

    /// <param name="supportId">The account's support id, shown for the player to quote; none hides the line.</param>
    public static SettingsDialog Create(string? supportId)
    {
        var dialog = GetInstance<SettingsDialog>();
        // Has to be set before the dialog is shown, since Pushed reads it. Assigning null too
        // keeps an id from an earlier call from being displayed.
        dialog.m_supportId = supportId;
        return dialog;
    }

    /// <summary>Shows the stored settings without running the handlers, which would write them back.</summary>
    protected override void Pushed()
    {
        // With no settings loaded, the defaults of a fresh object are displayed; that object is
        // not stored anywhere.
        Settings settings = Settings.Instance ?? new Settings();
        MasterVolume.SetValueWithoutNotify(settings.MasterVolume);
        MusicVolume.SetValueWithoutNotify(settings.MusicVolume);
        EffectsVolume.SetValueWithoutNotify(settings.EffectsVolume);
        InterfaceVolume.SetValueWithoutNotify(settings.InterfaceVolume);
        Sensitivity.SetValueWithoutNotify(settings.CameraSensitivity);
        InvertY.SetIsOnWithoutNotify(settings.InvertY);
        HookHelper.SetIsOnWithoutNotify(settings.HookHelper);
        AimAssist.SetIsOnWithoutNotify(settings.AimAssist);
        // Window settings the player has not chosen are null and fall back to the options the host
        // was started with; width and height do so separately.
        WindowSettings opened = Host.Options.Window;
        (int Width, int Height) size = (settings.Width ?? opened.Width, settings.Height ?? opened.Height);
        // A size outside the standard ones is inserted by pixel count: 1920 × 1200 has 2,304,000
        // pixels and lands at index 4, between 1920 × 1080 and 2560 × 1440. The size is therefore
        // always in the list, and the index search below finds it.
        m_resolutions = Resolutions.Contains(size) ? Resolutions : [.. Resolutions.Append(size).OrderBy(r => r.Width * r.Height)];
        Resolution.SetTexts(m_resolutions.Select(r => $"{r.Width} × {r.Height}"));
        Resolution.SetIndexWithoutNotify(Array.IndexOf(m_resolutions, size));
        // The ?? binds first: the stored or host value is settled, then turned into index 1 or 0.
        Display.SetIndexWithoutNotify(settings.Fullscreen ?? opened.Fullscreen ? 1 : 0);
        VSync.SetIsOnWithoutNotify(settings.VSync ?? opened.VSync);
        int cap = settings.FrameCap ?? Host.Options.TargetFrameRate;
        // A cap that is not offered, such as 75, is displayed as no cap (index 5); the stored
        // value stays until the player picks another.
        FrameCap.SetIndexWithoutNotify(Array.IndexOf(FrameCaps, FrameCaps.Contains(cap) ? cap : 0));
        FieldOfView.SetValueWithoutNotify(settings.FieldOfView);
        // Setting the slider silently skips its handler, so the label is updated here, from the
        // value the slider actually holds.
        ShowFieldOfView(FieldOfView.Value);
        Shadows.SetIndexWithoutNotify(Array.IndexOf(s_qualities, settings.ShadowQuality));
        // Until the player picks a level, the one from the quality measurement is displayed.
        Graphics.SetIndexWithoutNotify(Array.IndexOf(s_levels, settings.Quality ?? Match.QualityMeasurement.Trial));
        m_support.SetActive(!string.IsNullOrEmpty(m_supportId));
        SupportText.SetArguments(m_supportId ?? "");
    }

    protected override void Compose()
    {
        PopsIn(m_window);
        GameObject.AddComponent(new DialogCloseButton(m_close));
        // Title and support line are appended here because they did not pass through Row or Line.
        foreach ((Text text, string id) in m_labels.Append((m_title, "MT_SETTINGS")).Append((m_support, "MI_SUPPORT_ID")))
            GameObject.AddComponent(new TextLocalizer(text)).TextID = id;
        // These choices display text ids, so the shown text needs a localizer but no id of its
        // own. Resolution is left out, as its texts are literal sizes.
        foreach (ChoiceButton choice in (ChoiceButton[])[Display, FrameCap, Shadows, Graphics])
            GameObject.AddComponent(new TextLocalizer(choice.Shown));
    }

    /// <summary>
    /// Gives a text id for 0 and plain digits otherwise, one text per entry of FrameCaps in the
    /// same order.
    /// </summary>
    private static string FrameCapText(int cap) => cap == 0 ? "MI_FRAME_CAP_NONE" : cap.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Goes through the manager when there is one; otherwise the change is made directly on the
    /// loaded settings, and with neither it does nothing.
    /// </summary>
    private static void Change(Action<Settings> change)
    {
        if (SettingsManager.Instance is { } manager)
            manager.Change(change);
        else if (Settings.Instance is { } settings)
            change(settings);
    }

    /// <summary>
    /// Passes the degrees as the text's format argument, rounded to a whole number: 74.6 appears as
    /// 75.
    /// </summary>
    private void ShowFieldOfView(float degrees) =>
        Localizer(m_fieldOfViewLabel).SetTextAndArguments(FieldOfViewText, Math.Round(degrees).ToString(CultureInfo.InvariantCulture));


    /// <summary>A line of a label on the left and its control on the right.</summary>
    private T Row<T>(Widget column, T control, string label) where T : Widget
    {
        // The caller gets the control back, not this row, which remains reachable as the control's
        // parent.
        Widget row = column.Add(Sized(new Widget(control.Name + " row"), 68));
        Text text = row.Add(Widgets.Label(label, Theme.BodySize, Theme.Text, Text.HorizontalAlign.Left, "label"))
            .Span(Vector2.Zero, new Vector2(0.45f, 1));
        text.Wrap = false;
        // The label's initial text is its id, noted here so that Compose can have it translated.
        m_labels.Add((text, label));
        row.Add(control).Span(new Vector2(0.47f, 0.1f), new Vector2(1, 0.9f));
        return control;
    }

    /// <summary>A control that is its own label (a toggle).</summary>
    private T Line<T>(Widget column, T toggle, string label) where T : Button
    {
        // The toggle's own label is translated, so no separate text or row is created.
        m_labels.Add((toggle.Label!, label));
        return column.Add(Sized(toggle, 68));
    }

    /// <summary>
    /// Returns the same widget, so that sizing can be nested inside the call that adds it.
    /// </summary>
    private static T Sized<T>(T widget, float height) where T : Widget
    {
        widget.Rect.SizeDelta = new Vector2(0, height);
        return widget;
    }
}
