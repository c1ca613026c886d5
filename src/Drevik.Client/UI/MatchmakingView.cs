using System.Globalization;
using System.Numerics;
using Drevik.Client.Session;
using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.Input;
using Drevik.Engine.UI;
using Drevik.Engine.UI.Drawing;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;

namespace Drevik.Client.UI;

/// <summary>
/// The wait for a match: showing it puts the player into the queue. It tells how long the player has waited,
/// how many wait in the same queue and how long a wait takes on average, over pictures of the arenas. It closes
/// when the player is back in the lobby; the server moving the player into a match takes its scene with it.
/// It queues for the mode chosen in the main menu and shows that mode, or every mode the queues play for "any".
/// </summary>
public sealed class MatchmakingView : View
{
    public const string TemplateName = "Views/MatchmakingView";
    public const string PlayersInQueueText = "MI_PLAYERS_IN_QUEUE";
    public const string AverageWaitText = "MI_AVERAGE_WAIT";

    /// <summary>What an average wait the server does not know yet shows.</summary>
    public const string UnknownWaitText = "MI_AVERAGE_WAIT_UNKNOWN";

    private readonly Image m_background;
    private readonly Image m_overlay;
    private readonly Text m_title;
    private readonly Text m_timer;
    private readonly Text m_playersInQueue;
    private readonly Text m_averageWait;
    private readonly Widget m_modes;
    private readonly List<(string Mode, Widget Mark)> m_modeMarks = [];
    private readonly Button m_cancel;

    public MatchmakingView() : base("MatchmakingView")
    {
        Root.Add(new Image("night") { Color = Theme.Night }).Span(Vector2.Zero, Vector2.One);
        m_background = Root.Add(new Image("slide") { RaycastTarget = false }).Span(Vector2.Zero, Vector2.One);
        m_overlay = Root.Add(new Image("next slide") { RaycastTarget = false }).Span(Vector2.Zero, Vector2.One);
        Root.Add(new Image("shade") { Color = Theme.Night.WithAlpha(0.55f), RaycastTarget = false }).Span(Vector2.Zero, Vector2.One);

        Image panel = Root.Add(new Image("panel") { Color = Theme.Panel.WithAlpha(0.85f) }).Pin(new Vector2(0.5f, 0.55f), new Vector2(1040, 600));
        Image edge = panel.Add(new Image("edge") { Color = Theme.Accent, RaycastTarget = false }).Span(new Vector2(0, 1), Vector2.One);
        edge.Rect.OffsetMin = new Vector2(0, -6);
        m_title = panel.Add(Widgets.Label("MT_FINDING_MATCH", 60, Theme.Text, name: "title")).Span(new Vector2(0.05f, 0.8f), new Vector2(0.95f, 0.95f));
        m_title.Font = Theme.BoldFont;
        m_modes = panel.Add(new Widget("modes")).Span(new Vector2(0, 0.64f), new Vector2(1, 0.78f));
        panel.Add(new Spinner("searching")).Pin(new Vector2(0.5f, 0.45f), new Vector2(84, 84), new Vector2(-190, 0));
        m_timer = panel.Add(Widgets.Label("0:00", 110, Theme.Accent, Text.HorizontalAlign.Left, "queue timer"))
            .Pin(new Vector2(0.5f, 0.45f), new Vector2(320, 140), new Vector2(30, 0));
        m_timer.Font = Theme.BoldFont;
        m_timer.Wrap = false;
        m_playersInQueue = panel.Add(Widgets.Label(PlayersInQueueText, Theme.BodySize, Theme.Text, name: "players in queue"))
            .Span(new Vector2(0.05f, 0.17f), new Vector2(0.95f, 0.27f));
        m_averageWait = panel.Add(Widgets.Label(AverageWaitText, Theme.BodySize, Theme.MutedText, name: "average wait"))
            .Span(new Vector2(0.05f, 0.06f), new Vector2(0.95f, 0.16f));

        m_cancel = Root.Add(Widgets.SecondaryButton("cancel")).Pin(new Vector2(0.5f, 0), new Vector2(440, 110), new Vector2(0, 90));
        m_cancel.Label!.Value = "MB_CANCEL";
        m_cancel.OnClick += Cancel;
    }

    public static Template Template { get; } = CreateTemplate(TemplateName, () => new MatchmakingView());

    /// <summary>Whether the lobby joined again closes the view; false once the server stopped the search.</summary>
    public bool ClosesOnInstanceChange { get; private set; }

    /// <summary>The queue statistics are shown.</summary>
    public bool ShowsStatistics => m_playersInQueue.ActiveSelf && m_averageWait.ActiveSelf;

    /// <summary>The queue timer as it reads now.</summary>
    public string TimerShown => m_timer.Value;

    internal (string Players, string AverageWait) StatisticsShown => (m_playersInQueue.DisplayedText, m_averageWait.DisplayedText);

    internal Button CancelButton => m_cancel;

    /// <summary>The match rules' IDText of each mode mark shown.</summary>
    internal IEnumerable<string> ModesShown => m_modeMarks.Where(mark => mark.Mark.ActiveSelf).Select(mark => mark.Mode);

    internal SlideShow SlideShow => GetComponent<SlideShow>()!;

    /// <summary>The text telling why the server stopped matchmaking; none for the player's own cancel.</summary>
    public static string? CancelText(MatchMakingCancelReason reason) => reason switch
    {
        MatchMakingCancelReason.ServiceUnavailable => "MI_MATCHMAKING_UNAVAILABLE",
        MatchMakingCancelReason.PendingRestart => "MI_MATCHMAKING_RESTARTING",
        MatchMakingCancelReason.MatchStartFailed => "MI_MATCHMAKING_FAILED",
        MatchMakingCancelReason.Request => null,
        _ => "MI_UNKNOWN_ERROR",
    };

    /// <summary>The arenas' pictures, each once.</summary>
    public static IEnumerable<Sprite> ArenaPictures() =>
        GameData.Instances.Select(row => row.Image).Where(image => !string.IsNullOrEmpty(image)).Distinct()
            .Select(LoadableAssets.Get).OfType<Sprite>();

    /// <summary>The game modes the queues play, in table order: the rules of their maps, each once.</summary>
    public static IEnumerable<MatchRuleRow> QueuedModes() =>
        GameData.MatchMaking.SelectMany(queue => queue.Maps ?? []).Select(map => map.Rules).OfType<MatchRuleRow>().Distinct();

    protected override void Compose()
    {
        GameObject.AddComponent(new UIAnimator(
            UIClip.Fade(UIAnimator.InClip, Root, 0, 1, 0.25f),
            UIClip.Fade(UIAnimator.OutClip, Root, 1, 0, 0.15f)));
        foreach (Text text in (Text[])[m_title, m_playersInQueue, m_averageWait, m_cancel.Label!])
            GameObject.AddComponent(new TextLocalizer(text));
        GameObject.AddComponent(new CountUpTimer(m_timer, CountUpTimer.TimerStyle.Digital));
        GameObject.AddComponent(new SlideShow(m_background, m_overlay));
        BuildModes();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ClosesOnInstanceChange = true;
        m_cancel.Interactable = true;
        m_playersInQueue.SetActive(false);
        m_averageWait.SetActive(false);
        string mode = Services.Settings.Instance?.MatchMode ?? "";
        ShowModes(mode);
        NetClient.Send(new FindMatch { Mode = mode }, Channel.Type.Reliable);
        NetClient.Listen<JoiningInstance>(OnJoiningInstance);
        NetClient.Listen<InstanceJoined>(OnInstanceJoined);
        NetClient.Listen<MatchMakingStatistics>(OnStatistics);
        NetClient.Listen<MatchMakingCanceled>(OnCanceled);
        GetComponent<CountUpTimer>()!.SetStartTime(NetClient.FrameTime);
        SlideShow.Restart(ArenaPictures());
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        NetClient.RemoveListeners(this);
    }

    protected override void Update()
    {
        // Developer shortcut: the queue makes the match now, bots filling the free places.
        if (DevTools.DebugMenu.IsEnabled && Input.GetKey(Key.LeftShift) && Input.GetKeyDown(Key.S))
            NetClient.Send(new DebugForceStart(), Channel.Type.Reliable);
    }

    private void Cancel()
    {
        m_cancel.Interactable = false;
        NetClient.Send(new CancelMatchmaking(), Channel.Type.Reliable);
    }

    /// <summary>The queue has no scene of its own: the view confirms it at once.</summary>
    private void OnJoiningInstance(JoiningInstance joining)
    {
        if (joining.InstanceID == InstanceSystem.MatchMakerID)
            NetClient.ConfirmLoaded(InstanceSystem.MatchMakerID);
    }

    private void OnInstanceJoined(InstanceJoined joined)
    {
        if (InstanceSystem.CurrentInstanceID == InstanceSystem.LobbyID && ClosesOnInstanceChange)
            CloseThis();
    }

    private void OnStatistics(MatchMakingStatistics statistics)
    {
        m_playersInQueue.SetActive(true);
        m_averageWait.SetActive(true);
        Localizer(m_playersInQueue).SetTextAndArguments(PlayersInQueueText, statistics.PlayersInQueue);
        if (statistics.AverageWaitTime is { } seconds)
            Localizer(m_averageWait).SetTextAndArguments(AverageWaitText, seconds.ToString(CultureInfo.InvariantCulture));
        else
            Localizer(m_averageWait).SetTextAndArguments(UnknownWaitText);
    }

    private void OnCanceled(MatchMakingCanceled canceled)
    {
        if (CancelText(canceled.Reason) is not { } text)
            return;
        ClosesOnInstanceChange = false;
        ConnectionStatusDialog.Create("MT_MATCHMAKING", text, "MB_CLOSE", () =>
        {
            DialogManager.Instance?.PopDialog();
            CloseThis();
        }).Show();
    }

    /// <summary>Closes the view if it is the one showing; another view on top is left alone.</summary>
    private void CloseThis()
    {
        if (ViewManager.Instance?.ActiveView == this)
            Close();
    }


    /// <summary>One mark per mode the queues play: its icon and name.</summary>
    private void BuildModes()
    {
        foreach (MatchRuleRow rules in QueuedModes())
        {
            Widget mode = m_modes.Add(new Widget(rules.IDText ?? "mode"));
            mode.Add(new Image("icon") { RaycastTarget = false }).Pin(new Vector2(0, 0.5f), new Vector2(60, 60)).ShowSprite(LoadableAssets.Get(rules.Icon));
            Text name = mode.Add(Widgets.Label(rules.Name ?? "", Theme.BodySize, Theme.MutedText, Text.HorizontalAlign.Left, "name"))
                .Span(new Vector2(0, 0), Vector2.One);
            name.Rect.OffsetMin = new Vector2(76, 0);
            name.Wrap = false;
            GameObject.AddComponent(new TextLocalizer(name));
            m_modeMarks.Add((rules.IDText ?? "", mode));
        }
    }

    /// <summary>The marks of the mode queued for, side by side in the middle: all of them for any mode.</summary>
    private void ShowModes(string mode)
    {
        (string Mode, Widget Mark)[] shown = [.. m_modeMarks.Where(mark => mark.Mode == mode)];
        if (shown.Length == 0)
            shown = [.. m_modeMarks];
        const float width = 420;
        foreach ((_, Widget mark) in m_modeMarks)
            mark.SetActive(false);
        for (int i = 0; i < shown.Length; i++)
        {
            shown[i].Mark.SetActive(true);
            shown[i].Mark.Pin(new Vector2(0.5f), new Vector2(width, 70), new Vector2((i - (shown.Length - 1) / 2f) * width, 0));
        }
    }
}
