using System.Numerics;
using Drevik.Client.Services;
using Drevik.Client.Session;
using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.UI;
using Drevik.Protocol.Progression;

namespace Drevik.Client.UI;

/// <summary>
/// The lobby's screen: who the player is (name and account level) and the ways on from here. A way whose screen
/// is not in the game yet shows its button disabled until <see cref="SetAction"/> gives it something to do.
/// Above Play the player chooses the mode to queue for (or any), kept in the settings.
/// </summary>
public sealed class MainMenuView : View
{
    public const string TemplateName = "Views/MainMenuView";
    public const string LevelText = "MI_LEVEL";
    public const string AnyModeText = "MI_MODE_ANY";

    /// <summary>The item type whose stack holds the account's experience.</summary>
    public const int AccountXPItemID = 2;

    /// <summary>Experience stacks kept; an account has one, a server naming thousands grows nothing.</summary>
    public const int MaxExperienceStacks = 16;

    private readonly Text m_playerName;
    private readonly Text m_level;
    private readonly Dictionary<Way, Button> m_buttons = [];
    private readonly Dictionary<long, long> m_experienceStacks = [];
    private string? m_supportID;
    private string[] m_modes = [];

    public MainMenuView() : base("MainMenuView")
    {
        Root.Add(new Image("backdrop") { Color = Theme.Night }).Span(Vector2.Zero, Vector2.One);
        Image art = Root.Add(new Image("art") { RaycastTarget = false, Alpha = 0.35f }).Span(Vector2.Zero, Vector2.One);
        art.ShowSprite(DrevikArt.KeyArt);

        Image badge = Root.Add(new Image("player") { Color = Theme.Panel }).Pin(new Vector2(0, 1), new Vector2(560, 150), new Vector2(40, -40));
        m_playerName = badge.Add(Widgets.Label("", Theme.TitleSize, Theme.Text, Text.HorizontalAlign.Left, "player name"))
            .Span(new Vector2(0.06f, 0.45f), new Vector2(0.96f, 0.92f));
        m_playerName.Font = Theme.BoldFont;
        m_level = badge.Add(Widgets.Label("", Theme.BodySize, Theme.Accent, Text.HorizontalAlign.Left, "level"))
            .Span(new Vector2(0.06f, 0.08f), new Vector2(0.96f, 0.45f));

        Button play = Root.Add(Widgets.PrimaryButton("play")).Pin(new Vector2(1, 0), new Vector2(440, 150), new Vector2(-60, 60));
        play.Label!.Size = Theme.TitleSize;
        Register(Way.Play, play, "MB_PLAY");
        Register(Way.Train, Root.Add(Widgets.SecondaryButton("train")).Pin(new Vector2(1, 0), new Vector2(440, 96), new Vector2(-60, 330)), "MB_TRAIN");
        if (DevTools.DebugMenu.IsEnabled)
            Register(Way.Levels, Root.Add(Widgets.SecondaryButton("levels")).Pin(new Vector2(1, 0), new Vector2(440, 96), new Vector2(-60, 450)), "MB_LEVELS");

        var side = Root.Add(new VerticalLayout("menu") { Spacing = 18 }).Pin(new Vector2(0, 0.5f), new Vector2(380, 700), new Vector2(40, -40));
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

    /// <summary>The account level shown.</summary>
    public int Level { get; private set; } = 1;

    /// <summary>The mode choice above Play; built with the view's parts, from the queues' modes.</summary>
    public ChoiceButton ModeChoice { get; private set; } = null!;

    /// <summary>The match rules' IDText of each choice, empty for any mode, in the choice's order.</summary>
    public IReadOnlyList<string> ModeValues => m_modes;

    public Button ButtonOf(Way way) => m_buttons[way];

    public bool Offers(Way way) => m_buttons.ContainsKey(way);

    /// <summary>Gives a way its action and enables its button.</summary>
    public void SetAction(Way way, Action action)
    {
        Button button = m_buttons[way];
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
        GameObject.AddComponent(new TextLocalizer(m_level));
        BuildModeChoice();
        SetAction(Way.Play, () => GetInstance<MatchmakingView>().Show());
        SetAction(Way.Train, () => NetClient.Send(new Protocol.Match.GoToPractice(), Net.Channel.Type.Reliable));
        if (Offers(Way.Levels))
            SetAction(Way.Levels, () => Dialog.GetInstance<LevelSelectionDialog>().Show());
        SetAction(Way.Settings, () => SettingsDialog.Create(m_supportID).Show());
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        NetClient.Listen<PlayerInfo>(OnPlayerInfo);
        NetClient.Listen<Inventory>(OnInventory);
        NetClient.Listen<ItemGained>(OnItemGained);
        NetClient.Listen<ItemStackSizeChanged>(OnItemStackSizeChanged);
        NetClient.Listen<ItemRemoved>(OnItemRemoved);
        if (m_playerName.Value.Length == 0)
            ShowName("");
        ModeChoice.SetIndexWithoutNotify(Math.Max(0, Array.IndexOf(m_modes, Settings.Instance?.MatchMode ?? "")));
        ShowLevel();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        NetClient.RemoveListeners(this);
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

    private void OnPlayerInfo(PlayerInfo info)
    {
        if (info.UserID != NetClient.ClientID)
            return;
        ShowName(info.PlayerName);
        m_supportID = info.SupportID.Length > 0 ? info.SupportID : null;
    }

    private void OnInventory(Inventory inventory)
    {
        m_experienceStacks.Clear();
        foreach (Item item in inventory.Items)
            OnItem(item);
        ShowLevel();
    }

    private void OnItemGained(ItemGained gained)
    {
        if (gained.Item is { } item && OnItem(item))
            ShowLevel();
    }

    private void OnItemStackSizeChanged(ItemStackSizeChanged changed)
    {
        if (!m_experienceStacks.TryGetValue(changed.ItemID, out long stack))
            return;
        m_experienceStacks[changed.ItemID] = long.CreateSaturating((Int128)stack + changed.Delta);
        ShowLevel();
    }

    private void OnItemRemoved(ItemRemoved removed)
    {
        if (m_experienceStacks.Remove(removed.ItemID))
            ShowLevel();
    }

    /// <summary>Keeps the stack when it holds experience.</summary>
    private bool OnItem(Item item)
    {
        if (item.TypeID != AccountXPItemID)
            return false;
        if (m_experienceStacks.Count >= MaxExperienceStacks && !m_experienceStacks.ContainsKey(item.ItemID))
            return false;
        m_experienceStacks[item.ItemID] = item.StackSize;
        return true;
    }

    private void ShowName(string name) =>
        m_playerName.Value = name.Length > 0 ? name : "#" + UserTag.Encode(NetClient.ClientID);

    private void ShowLevel()
    {
        // Saturating, from stacks of any size a server names: an overflowing sum threw.
        Int128 total = 0;
        foreach (long stack in m_experienceStacks.Values)
            total += Math.Max(0, stack);
        long experience = long.CreateSaturating(total);
        XPLevelRow? current = GameData.XPLevels.LastOrDefault(row => row.Requirement <= experience);
        Level = current?.Level ?? 1;
        GameObject.GetComponents<TextLocalizer>().First(l => ReferenceEquals(l.Text, m_level)).SetTextAndArguments(LevelText, Level);
    }
}
