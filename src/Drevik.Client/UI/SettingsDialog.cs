/*
 * Builds the settings window in the constructor, where each toggle and the slider also gets a
 * handler that passes the player's change on. Create stores the support id on the instance, and
 * Pushed then loads the current settings into the controls and fills or hides the support line.
 * Compose attaches the animator, the close button and one TextLocalizer per text; Pushed looks one
 * of these up, so Compose must have run before it. Music, effects and shadows go through
 * SettingsManager, while the other controls write to Settings directly.
 */
using System.Numerics;
using Drevik.Client.Services;
using Drevik.Engine;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>
/// The player's settings: music, effects, shadows, hook aiming help, speed-dependent turning, aim assist and the
/// camera sensitivity, with the account's support id to quote when asking for help.
/// </summary>
public sealed class SettingsDialog : Dialog
{
    public const string TemplateName = "Dialogs/SettingsDialog";

    private static readonly Vector2 s_size = new(1040, 880);

    private readonly Image m_window;
    private readonly Text m_title;
    private readonly Text m_sensitivityLabel;
    private readonly Text m_support;
    private readonly Button m_close;
    /// <summary>
    /// Overwritten by each Create call, null included, and read only in Pushed, so setting it later
    /// does not change a dialog already showing.
    /// </summary>
    private string? m_supportId;

    public SettingsDialog() : base("SettingsDialog")
    {
        m_window = Widgets.Window(Root, s_size);
        m_title = m_window.Add(Widgets.Label("", Theme.TitleSize, Theme.Accent, name: "title"))
            .Span(new Vector2(0.06f, 0.87f), new Vector2(0.94f, 0.98f));
        m_title.Font = Theme.BoldFont;
        // The nine rows need 6 x 76 + 56 + 56 + 60 = 628 plus 8 gaps of 10, so 708 of the roughly
        // 722 units this span gives in a window 880 tall. Another row needs a taller window or
        // smaller rows.
        var rows = m_window.Add(new VerticalLayout("rows") { Spacing = 10 }).Span(new Vector2(0.08f, 0.03f), new Vector2(0.92f, 0.85f));
        Music = rows.Add(Row(new Toggle(" ", "music"), 76));
        Effects = rows.Add(Row(new Toggle(" ", "effects"), 76));
        Shadows = rows.Add(Row(new Toggle(" ", "shadows"), 76));
        HookHelper = rows.Add(Row(new Toggle(" ", "hook helper"), 76));
        TouchAcceleration = rows.Add(Row(new Toggle(" ", "touch acceleration"), 76));
        AimAssist = rows.Add(Row(new Toggle(" ", "aim assist"), 76));
        m_sensitivityLabel = rows.Add(Row(Widgets.Label("", Theme.BodySize, Theme.Text, Text.HorizontalAlign.Left), 56));
        Sensitivity = rows.Add(Row(new Slider("sensitivity") { FillColor = Theme.Accent }, 56));
        m_support = rows.Add(Row(Widgets.Label("", Theme.SmallSize, Theme.MutedText, Text.HorizontalAlign.Left), 60));
        // Must follow the six assignments above, because Toggles reads the properties afresh on
        // each call.
        foreach (Toggle toggle in Toggles)
        {
            toggle.Label!.Size = Theme.BodySize;
            toggle.CheckColor = Theme.Accent;
        }
        m_close = m_window.Add(new Button("×", "close") { Color = Theme.Secondary });
        m_close.Label!.Size = 44;
        m_close.Pin(new Vector2(1, 1), new Vector2(72, 72), new Vector2(-18, -24));

        // These three do nothing when there is no SettingsManager; the four below likewise drop
        // the change when there is no Settings instance.
        Music.OnValueChanged += on => SettingsManager.Instance?.Music(on);
        Effects.OnValueChanged += on => SettingsManager.Instance?.SFX(on);
        Shadows.OnValueChanged += on => SettingsManager.Instance?.Shadows(on);
        HookHelper.OnValueChanged += on => Change(s => s.HookHelper = on);
        TouchAcceleration.OnValueChanged += on => Change(s => s.TouchAcceleration = on);
        AimAssist.OnValueChanged += on => Change(s => s.AimAssist = on);
        Sensitivity.OnValueChanged += value => Change(s => s.CameraSensitivity = value);
    }

    public static Template Template { get; } = CreateTemplate(TemplateName, () => new SettingsDialog());

    public Toggle Music { get; }

    public Toggle Effects { get; }

    public Toggle Shadows { get; }

    public Toggle HookHelper { get; }

    public Toggle TouchAcceleration { get; }

    public Toggle AimAssist { get; }

    public Slider Sensitivity { get; }

    /// <summary>
    /// Matched by widget reference, since every localizer of the dialog sits on the same object.
    /// First throws if Compose has not added them yet.
    /// </summary>
    internal TextLocalizer SupportText => GameObject.GetComponents<TextLocalizer>().First(l => ReferenceEquals(l.Text, m_support));

    private Toggle[] Toggles => [Music, Effects, Shadows, HookHelper, TouchAcceleration, AimAssist];

    /// <param name="supportId">The account's support id, shown for the player to quote; none hides the line.</param>
    public static SettingsDialog Create(string? supportId)
    {
        var dialog = GetInstance<SettingsDialog>();
        dialog.m_supportId = supportId;
        return dialog;
    }

    /// <summary>Shows the stored settings without running the handlers, which would write them back.</summary>
    protected override void Pushed()
    {
        // Without stored settings the controls show the defaults of a new Settings, which is not
        // kept.
        Settings settings = Settings.Instance ?? new Settings();
        Music.SetIsOnWithoutNotify(settings.Music);
        Effects.SetIsOnWithoutNotify(settings.SFX);
        Shadows.SetIsOnWithoutNotify(settings.Shadows);
        HookHelper.SetIsOnWithoutNotify(settings.HookHelper);
        TouchAcceleration.SetIsOnWithoutNotify(settings.TouchAcceleration);
        AimAssist.SetIsOnWithoutNotify(settings.AimAssist);
        Sensitivity.SetValueWithoutNotify(settings.CameraSensitivity);
        m_support.SetActive(!string.IsNullOrEmpty(m_supportId));
        // A missing id still passes one argument, an empty string, so the text keeps being
        // formatted instead of showing its raw placeholder.
        SupportText.SetArguments(m_supportId ?? "");
    }

    protected override void Compose()
    {
        GameObject.AddComponent(new UIAnimator(
            UIClip.PopIn(UIAnimator.InClip, Root, m_window.Parent!),
            UIClip.PopOut(UIAnimator.OutClip, Root, m_window.Parent!)));
        GameObject.AddComponent(new DialogCloseButton(m_close));
        (Text Text, string Id)[] texts =
        [
            (m_title, "MT_SETTINGS"), (Music.Label!, "MI_MUSIC"), (Effects.Label!, "MI_SFX"), (Shadows.Label!, "MI_SHADOWS"),
            (HookHelper.Label!, "MI_HOOK_HELPER"), (TouchAcceleration.Label!, "MI_TOUCH_ACCELERATION"), (AimAssist.Label!, "MI_AIM_ASSIST"),
            (m_sensitivityLabel, "MI_CAMERA_SENSITIVITY"), (m_support, "MI_SUPPORT_ID"),
        ];
        // TextID is stored as the widget's own value, so the id replaces the blank label given in
        // the constructor.
        foreach ((Text text, string id) in texts)
            GameObject.AddComponent(new TextLocalizer(text)).TextID = id;
    }

    private static void Change(Action<Settings> change)
    {
        if (Settings.Instance is { } settings)
            change(settings);
    }

    /// <summary>
    /// Sets the row's height and returns the widget under its own type, so it can be built, sized
    /// and assigned in one expression.
    /// </summary>
    private static T Row<T>(T widget, float height) where T : Widget
    {
        widget.Rect.SizeDelta = new Vector2(0, height);
        return widget;
    }
}
