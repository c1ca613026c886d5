using System.Globalization;
using System.Numerics;
using Drevik.Client.Progression;
using Drevik.Client.Services;
using Drevik.Client.Session;
using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>
/// The lobby's screen: who the player is (name, account level and the experience towards the next one, from the
/// progression mirrors) and the ways on from here. A way whose screen is not in the game yet shows its button
/// disabled until <see cref="SetAction"/> gives it something to do. Above Play the player chooses the mode to
/// queue for (or any), kept in the settings.
/// </summary>
public sealed class MainMenuView : View
{
    public const string TemplateName = "Views/MainMenuView";
    public const string AnyModeText = "MI_MODE_ANY";

    private readonly Button m_player;
    private readonly Text m_playerName;
    private readonly ExperienceBar m_experience;
    private readonly Dictionary<Way, Button> m_buttons = [];
    private string[] m_modes = [];

    public MainMenuView() : base("MainMenuView")
    {
        Root.Add(new Image("backdrop") { Color = Theme.Night }).Span(Vector2.Zero, Vector2.One);
        Image art = Root.Add(new Image("art") { RaycastTarget = false, Alpha = 0.35f }).Span(Vector2.Zero, Vector2.One);
        art.ShowSprite(DrevikArt.KeyArt);

        // The player's card opens the account.
        m_player = Root.Add(new Button("", "player") { Color = Theme.Panel }).Pin(new Vector2(0, 1), new Vector2(560, 190), new Vector2(40, -40));
        m_playerName = m_player.Add(Widgets.Label("", Theme.TitleSize, Theme.Text, Text.HorizontalAlign.Left, "player name"))
            .Span(new Vector2(0.06f, 0.55f), new Vector2(0.96f, 0.94f));
        m_playerName.Font = Theme.BoldFont;
        m_playerName.ShrinkToFit = true;
        m_experience = m_player.Add(new ExperienceBar()).Span(new Vector2(0.06f, 0.1f), new Vector2(0.94f, 0.55f));

        Button play = Root.Add(Widgets.PrimaryButton("play")).Pin(new Vector2(1, 0), new Vector2(440, 150), new Vector2(-60, 60));
        play.Label!.Size = Theme.TitleSize;
        Register(Way.Play, play, "MB_PLAY");
        Register(Way.Train, Root.Add(Widgets.SecondaryButton("train")).Pin(new Vector2(1, 0), new Vector2(440, 96), new Vector2(-60, 330)), "MB_TRAIN");
        if (DevTools.DebugMenu.IsEnabled)
            Register(Way.Levels, Root.Add(Widgets.SecondaryButton("levels")).Pin(new Vector2(1, 0), new Vector2(440, 96), new Vector2(-60, 450)), "MB_LEVELS");

        var side = Root.Add(new VerticalLayout("menu") { Spacing = 18 }).Pin(new Vector2(0, 0.5f), new Vector2(380, 700), new Vector2(40, -80));
        foreach ((Way way, string text) in (ReadOnlySpan<(Way, string)>)[
            (Way.Customize, "MB_CUSTOMIZE"), (Way.Store, "MB_STORE"), (Way.Seasons, "MB_SEASONS"), (Way.Inbox, "MB_INBOX"),
            (Way.Spectate, "MB_SPECTATE"), (Way.Leaderboard, "MB_LEADERBOARD"), (Way.Account, "MB_ACCOUNT"), (Way.Settings, "MB_SETTINGS")])
        {
            Button button = side.Add(Widgets.SecondaryButton(way.ToString().ToLowerInvariant()));
            button.Rect.SizeDelta = new Vector2(0, 72);
            Register(way, button, text);
        }
    }

    /// <summary>Where the menu leads.</summary>
    public enum Way
    {
        Play,
        Train,

        /// <summary>The level selection, a developer entry: only with --debug.</summary>
        Levels,
        Customize,
        Store,
        Seasons,
        Inbox,
        Spectate,
        Leaderboard,
        Account,
        Settings,
    }

    public static Template Template { get; } = CreateTemplate(TemplateName, () => new MainMenuView());

    /// <summary>The name shown: the player's own, or their public tag while they have none.</summary>
    public string ShownName => m_playerName.Value;

    /// <summary>The level, the experience towards the next one and its bar.</summary>
    public ExperienceBar Experience => m_experience;

    /// <summary>The badge on the customize button: new items.</summary>
    public NotificationBadge CustomizeBadge { get; private set; } = null!;

    /// <summary>The mode choice above Play; built with the view's parts, from the queues' modes.</summary>
    public ChoiceButton ModeChoice { get; private set; } = null!;

    /// <summary>The match rules' IDText of each choice, empty for any mode, in the choice's order.</summary>
    public IReadOnlyList<string> ModeValues => m_modes;

    /// <summary>
    /// Throws for a way that was not registered, such as Levels without the debug menu.
    /// </summary>
    public Button ButtonOf(Way way) => m_buttons[way];

    public bool Offers(Way way) => m_buttons.ContainsKey(way);

    /// <summary>Gives a way its action and enables its button.</summary>
    public void SetAction(Way way, Action action)
    {
        Button button = m_buttons[way];
        // Old handlers go first, so a second call for the same way replaces the action instead of
        // running both on one click.
        button.ClearClickHandlers();
        button.OnClick += action;
        button.Interactable = true;
    }

    protected override void Compose()
    {
        GameObject.AddComponent(new UIAnimator(
            UIClip.Fade(UIAnimator.InClip, Root, 0, 1, 0.25f),
            UIClip.Fade(UIAnimator.OutClip, Root, 1, 0, 0.15f)));
        foreach (Button button in m_buttons.Values)
            GameObject.AddComponent(new TextLocalizer(button.Label!));
        CustomizeBadge = GameObject.AddComponent(new NotificationBadge(m_buttons[Way.Customize], [InventoryNotifications.AllItemsPath]));
        BuildModeChoice();
        SetAction(Way.Play, () => GetInstance<MatchmakingView>().Show());
        SetAction(Way.Train, () => NetClient.Send(new Protocol.Match.GoToPractice(), Net.Channel.Type.Reliable));
        if (Offers(Way.Levels))
            SetAction(Way.Levels, () => Dialog.GetInstance<LevelSelectionDialog>().Show());
        SetAction(Way.Customize, () => Dialog.GetInstance<LoadoutDialog>().Show());
        SetAction(Way.Account, () => Dialog.GetInstance<AccountDialog>().Show());
        SetAction(Way.Leaderboard, () => LeaderboardDialog.Create().Show());
        m_player.OnClick += () => Dialog.GetInstance<AccountDialog>().Show();
        SetAction(Way.Settings, () => SettingsDialog.Create(AccountSystem.Instance?.SupportID is { Length: > 0 } id ? id : null).Show());
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        AccountSystem.OnNameChanged += ShowName;
        XPLevels.OnChange += ShowLevel;
        ModeChoice.SetIndexWithoutNotify(Math.Max(0, Array.IndexOf(m_modes, Settings.Instance?.MatchMode ?? "")));
        ShowName();
        ShowLevel();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        AccountSystem.OnNameChanged -= ShowName;
        XPLevels.OnChange -= ShowLevel;
    }

    private void BuildModeChoice()
    {
        MatchRuleRow[] modes = [.. MatchmakingView.QueuedModes()];
        m_modes = ["", .. modes.Select(mode => mode.IDText ?? "")];
        ModeChoice = Root.Add(new ChoiceButton("mode", [AnyModeText, .. modes.Select(mode => mode.Name ?? "")]))
            .Pin(new Vector2(1, 0), new Vector2(440, 84), new Vector2(-60, 228));
        GameObject.AddComponent(new TextLocalizer(ModeChoice.Shown));
        ModeChoice.OnValueChanged += index =>
        {
            if (Settings.Instance is { } settings)
                settings.MatchMode = m_modes[index];
        };
    }

    private void Register(Way way, Button button, string text)
    {
        button.Label!.Value = text;
        button.Interactable = false;
        m_buttons.Add(way, button);
    }

    private void ShowName() =>
        m_playerName.Value = AccountSystem.Instance?.PlayerName is { Length: > 0 } name ? name : "#" + UserTag.Encode(NetClient.ClientID);

    private void ShowLevel() => m_experience.Show(XPLevels.Instance);
}
