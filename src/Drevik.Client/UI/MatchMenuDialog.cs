/*
 * Builds an in-game menu whose work is split over three steps. The constructor lays out the
 * widgets and sets the fixed text ids, Compose attaches the localizers and click handlers, and
 * Create fills in the texts that depend on the current scene instance. Callers go through Create
 * and then Show, since showing the dialog without Create would leave the level and rules labels
 * empty and the leave button without a text.
 */
using System.Numerics;
using Drevik.Client.Session;
using Drevik.Engine;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>
/// The menu over a match or the practice ground: where the player is, back to the game, the settings, and
/// the way out to the lobby.
/// </summary>
public sealed class MatchMenuDialog : Dialog
{
    public const string TemplateName = "Dialogs/MatchMenuDialog";

    private static readonly Vector2 s_size = new(760, 700);
    private static readonly Vector2 s_buttonSize = new(520, 100);

    private readonly Image m_window;
    private readonly Text m_level;
    private readonly Text m_rules;
    private readonly Button m_resume;
    private readonly Button m_settings;
    private readonly Button m_leave;
    private readonly Button m_close;

    public MatchMenuDialog() : base("MatchMenuDialog")
    {
        m_window = Widgets.Window(Root, s_size);
        m_level = m_window.Add(Widgets.Label("", Theme.TitleSize, Theme.Text, name: "level")).Span(new Vector2(0.06f, 0.84f), new Vector2(0.94f, 0.95f));
        m_level.Font = Theme.BoldFont;
        m_rules = m_window.Add(Widgets.Label("", Theme.BodySize, Theme.Accent, name: "rules")).Span(new Vector2(0.06f, 0.76f), new Vector2(0.94f, 0.84f));
        // The three buttons are 100 high at offsets 370, 250 and 70, which leaves a gap of 20
        // below resume and 80 above leave.
        m_resume = m_window.Add(Widgets.PrimaryButton("resume")).Pin(new Vector2(0.5f, 0), s_buttonSize, new Vector2(0, 370));
        m_settings = m_window.Add(Widgets.SecondaryButton("settings")).Pin(new Vector2(0.5f, 0), s_buttonSize, new Vector2(0, 250));
        m_leave = m_window.Add(Widgets.SecondaryButton("leave")).Pin(new Vector2(0.5f, 0), s_buttonSize, new Vector2(0, 70));
        m_leave.Color = Theme.Red.WithAlpha(0.8f);
        m_close = m_window.Add(new Button("×", "close") { Color = Theme.Secondary });
        m_close.Label!.Size = 44;
        m_close.Pin(new Vector2(1, 1), new Vector2(72, 72), new Vector2(-18, -24));
        m_resume.Label!.Value = "MB_RESUME";
        m_settings.Label!.Value = "MB_SETTINGS";
    }

    public static Template Template { get; } = CreateTemplate(TemplateName, () => new MatchMenuDialog());

    /// <summary>The text id on the way out: leaving a match, or just going back from the practice ground.</summary>
    public string LeaveText => m_leave.Label!.Value;

    /// <summary>The text id of the level's name.</summary>
    public string LevelText => m_level.Value;

    internal Button LeaveButton => m_leave;

    internal Button ResumeButton => m_resume;

    /// <summary>The menu of the scene, telling of the instance the player is in.</summary>
    public static MatchMenuDialog Create()
    {
        var dialog = GetInstance<MatchMenuDialog>();
        // The row may be null; each text has a fallback and is assigned on every call, so nothing
        // from an earlier call remains.
        Data.Rows.InstanceRow? row = InstanceSystem.CurrentSceneInstanceData;
        dialog.m_level.Value = row?.Name ?? "";
        dialog.m_rules.Value = row?.Rules?.Name ?? "";
        // Only rules with a Length above zero give MB_LEAVE_MATCH; a null row, null rules or a
        // Length of zero give MB_LOBBY.
        dialog.m_leave.Label!.Value = row?.Rules is { Length: > 0 } ? "MB_LEAVE_MATCH" : "MB_LOBBY";
        return dialog;
    }

    protected override void Compose()
    {
        PopsIn(m_window);
        GameObject.AddComponent(new DialogCloseButton(m_close));
        foreach (Text text in (Text[])[m_level, m_rules, m_resume.Label!, m_settings.Label!, m_leave.Label!])
            GameObject.AddComponent(new TextLocalizer(text));
        // LobbyButton sends the leave request that fits the current instance; the handler added
        // next only closes the dialogs.
        GameObject.AddComponent(new LobbyButton(m_leave));
        m_leave.OnClick += () => Manager.PopAll();
        m_resume.OnClick += () => Manager.PopDialog();
        m_settings.OnClick += () => SettingsDialog.Create(null).Show();
    }

    /// <summary>
    /// Read inside the click handlers, so a missing manager throws on the click and not while
    /// composing.
    /// </summary>
    private static DialogManager Manager => DialogManager.Instance ?? throw new InvalidOperationException("Scene is missing a DialogManager");
}
