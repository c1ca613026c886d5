using System.Globalization;
using System.Numerics;
using Drevik.Client.Progression;
using Drevik.Client.Session;
using Drevik.Data;
using Drevik.Data.Texts;
using Drevik.Engine;
using Drevik.Engine.UI;
using Drevik.Net;
using Drevik.Protocol.Progression;

namespace Drevik.Client.UI;

/// <summary>
/// The leaderboards, one list per type behind tabs: the global ones (rating first, then wins and kills) or one
/// season event's (wins, then kills). A list asks the server when it first shows and keeps the answer while the
/// dialog is open; the player's own entry is marked, and when they are not among the best, the entries around
/// them follow (a season board merges both and tells the player's percentile).
/// </summary>
public sealed class LeaderboardDialog : Dialog
{
    public const string TemplateName = "Dialogs/LeaderboardDialog";

    /// <summary>Rows shown at most; a server naming more shows the first ones.</summary>
    public const int MaxRows = 200;

    /// <summary>The mark after a rating, which the board counts in thousandths.</summary>
    public const string TrophyMark = "▲";

    private const string OwnRowName = "own entry";
    private const float RowHeight = 64;
    private const float RowSpacing = 6;

    private static readonly LeaderboardType[] s_globalTabs = [LeaderboardType.Rating, LeaderboardType.Wins, LeaderboardType.Kills];
    private static readonly LeaderboardType[] s_seasonTabs = [LeaderboardType.Wins, LeaderboardType.Kills];

    private readonly Image m_window;
    private readonly Text m_title;
    private readonly HorizontalLayout m_tabBar;
    private readonly Text m_status;
    private readonly ScrollList m_list;
    private readonly Button m_close;
    private readonly Dictionary<LeaderboardType, Leaderboard> m_responses = [];
    private readonly List<Button> m_tabs = [];
    private LeaderboardType[] m_types = s_globalTabs;
    private long? m_eventID;

    public LeaderboardDialog() : base("LeaderboardDialog")
    {
        m_window = Widgets.Window(Root, new Vector2(1300, 900));
        m_title = m_window.Add(Widgets.Label("MT_LEADERBOARDS", Theme.TitleSize, Theme.Accent, name: "title"))
            .Span(new Vector2(0.05f, 0.9f), new Vector2(0.95f, 0.98f));
        m_title.Font = Theme.BoldFont;
        m_tabBar = m_window.Add(new HorizontalLayout("tabs") { Spacing = 16 }).Span(new Vector2(0.05f, 0.8f), new Vector2(0.95f, 0.89f));
        m_status = m_window.Add(Widgets.Label("", Theme.BodySize, Theme.MutedText, name: "status"))
            .Span(new Vector2(0.05f, 0.72f), new Vector2(0.95f, 0.79f));
        m_list = m_window.Add(new ScrollList(new VerticalLayout("rows") { Spacing = RowSpacing }, "entries"))
            .Span(new Vector2(0.05f, 0.04f), new Vector2(0.95f, 0.71f));
        m_close = m_window.Add(new Button("×", "close") { Color = Theme.Secondary });
        m_close.Label!.Size = 44;
        m_close.Pin(new Vector2(1, 1), new Vector2(72, 72), new Vector2(-18, -24));
    }

    public static Template Template { get; } = CreateTemplate(TemplateName, () => new LeaderboardDialog());

    /// <summary>The board of the tab showing.</summary>
    public LeaderboardType Showing { get; private set; }

    public IReadOnlyList<Button> Tabs => m_tabs;

    /// <summary>How far the list is scrolled down.</summary>
    public float ScrolledTo => m_list.Offset;

    /// <summary>The rows as the player reads them: rank, name and score, and whether the row is the player's own.</summary>
    public IEnumerable<(string Rank, string Name, string Score, bool Own)> Rows =>
        m_list.Content.Children.Select(row => (Cell(row, "rank"), Cell(row, "name"), Cell(row, "score"), row.Name == OwnRowName));

    /// <summary>What the line above the list says: loading, among the top, not ranked, the percentile.</summary>
    public string Status => m_status.DisplayedText;

    /// <summary>The global boards.</summary>
    public static LeaderboardDialog Create() => Create(null);

    /// <summary>A season event's boards.</summary>
    public static LeaderboardDialog CreateSeason(long eventID) => Create(eventID);

    /// <summary>What a board's score shows: a rating in whole trophies, anything else as counted.</summary>
    public static string Score(LeaderboardType type, long value) => type == LeaderboardType.Rating
        ? (value / 1000).ToString("N0", CultureInfo.InvariantCulture) + " " + TrophyMark
        : value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The rows a response lists: the best entries by rank, then, when the player is not among them, the entries
    /// around the player; a season board merges the two, one row per player.
    /// </summary>
    public static IReadOnlyList<LeaderboardEntry> RowsOf(Leaderboard board, int ownID)
    {
        IEnumerable<LeaderboardEntry> top = board.TopLeaderboard.OrderBy(entry => entry.Rank);
        if (board.EventID != null)
            return [.. board.TopLeaderboard.Concat(board.NearLeaderboard).DistinctBy(entry => entry.UserID).OrderBy(entry => entry.Rank).Take(MaxRows)];
        if (board.TopLeaderboard.Exists(entry => entry.UserID == ownID))
            return [.. top.Take(MaxRows)];
        return [.. top.Concat(board.NearLeaderboard.OrderBy(entry => entry.Rank)).Take(MaxRows)];
    }

    /// <summary>Shows the tab's board: the kept answer at once, else the loading line while it is asked for.</summary>
    public void ShowTab(LeaderboardType type)
    {
        Showing = type;
        for (int i = 0; i < m_tabs.Count; i++)
            m_tabs[i].Color = m_types[i] == type ? Theme.Accent : Theme.Secondary;
        if (m_responses.TryGetValue(type, out Leaderboard? kept))
        {
            ShowBoard(kept);
            return;
        }
        ClearRows();
        Localizer(m_status).SetTextAndArguments("MI_LOADING");
        NetClient.Send(new RequestLeaderboard { Type = type, EventID = m_eventID }, Channel.Type.Reliable);
    }

    protected override void Pushed() => ShowTab(m_types[0]);

    protected override void Compose()
    {
        PopsIn(m_window);
        GameObject.AddComponent(new DialogCloseButton(m_close));
        GameObject.AddComponent(new TextLocalizer(m_title));
        GameObject.AddComponent(new TextLocalizer(m_status));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        NetClient.Listen<Leaderboard>(OnLeaderboard);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        NetClient.RemoveListeners(this);
    }

    private static LeaderboardDialog Create(long? eventID)
    {
        var dialog = GetInstance<LeaderboardDialog>();
        dialog.m_eventID = eventID;
        dialog.m_responses.Clear();
        dialog.m_types = eventID == null ? s_globalTabs : s_seasonTabs;
        dialog.BuildTabs();
        return dialog;
    }

    private void BuildTabs()
    {
        foreach (Button tab in m_tabs)
            tab.RemoveFromParent();
        m_tabs.Clear();
        foreach (LeaderboardType type in m_types)
        {
            string name = Array.Find(GameData.Leaderboards, row => row.Type == (Data.Rows.LeaderboardType)(int)type)?.Name ?? type.ToString();
            Button tab = m_tabBar.Add(Widgets.SecondaryButton(type.ToString().ToLowerInvariant()));
            tab.Label!.Value = Localization.Get(name);
            tab.Rect.SizeDelta = new Vector2(360, 0);
            tab.OnClick += () => ShowTab(type);
            m_tabs.Add(tab);
        }
    }

    private void OnLeaderboard(Leaderboard board)
    {
        if (board.EventID != m_eventID)
            return;
        m_responses[board.Type] = board;
        if (board.Type == Showing)
            ShowBoard(board);
    }

    private void ShowBoard(Leaderboard board)
    {
        ClearRows();
        int own = NetClient.ClientID;
        IReadOnlyList<LeaderboardEntry> rows = RowsOf(board, own);
        foreach (LeaderboardEntry entry in rows)
            m_list.Content.Add(Row(entry, board.Type, entry.UserID == own));
        // The own row is scrolled into view, two rows under the top edge.
        int ownRow = rows.ToList().FindIndex(entry => entry.UserID == own);
        m_list.Offset = Math.Max(0, (ownRow - 2) * (RowHeight + RowSpacing));
        LeaderboardEntry? mine = board.TopLeaderboard.Concat(board.NearLeaderboard).FirstOrDefault(entry => entry.UserID == own);
        bool inTop = board.TopLeaderboard.Exists(entry => entry.UserID == own);
        if (board.EventID != null && mine != null)
            Localizer(m_status).SetTextAndArguments("MI_LEADERBOARD_PERCENTILE", mine.Percentile);
        else if (inTop)
            Localizer(m_status).SetTextAndArguments("MI_LEADERBOARD_IN_TOP");
        else if (mine == null)
            Localizer(m_status).SetTextAndArguments("MI_LEADERBOARD_NOT_RANKED");
        else
            Localizer(m_status).SetTextAndArguments("MI_LEADERBOARD_RANK", mine.Rank);
    }

    private static Image Row(LeaderboardEntry entry, LeaderboardType type, bool own)
    {
        var row = new Image(own ? OwnRowName : "entry") { Color = own ? Theme.Accent with { A = 90 } : Theme.Secondary with { A = 140 } };
        row.Rect.SizeDelta = new Vector2(0, RowHeight);
        Text rank = row.Add(Widgets.Label("#" + entry.Rank.ToString(CultureInfo.InvariantCulture), Theme.BodySize, own ? Theme.Text : Theme.Accent,
            Text.HorizontalAlign.Left, "rank")).Span(new Vector2(0.02f, 0), new Vector2(0.14f, 1));
        rank.Font = Theme.BoldFont;
        string shown = entry.Name.Length > AccountSystem.MaxNameLength ? entry.Name[..AccountSystem.MaxNameLength] : entry.Name;
        Text name = row.Add(Widgets.Label(shown, Theme.BodySize, Theme.Text, Text.HorizontalAlign.Left, "name"))
            .Span(new Vector2(0.15f, 0), new Vector2(0.75f, 1));
        name.Wrap = false;
        name.ShrinkToFit = true;
        row.Add(Widgets.Label(Score(type, entry.Rating), Theme.BodySize, Theme.Text, Text.HorizontalAlign.Right, "score"))
            .Span(new Vector2(0.75f, 0), new Vector2(0.97f, 1));
        return row;
    }

    private static string Cell(Widget row, string name) => row.Children.OfType<Text>().First(text => text.Name == name).DisplayedText;

    private void ClearRows()
    {
        foreach (Widget row in m_list.Content.Children.ToArray())
            row.RemoveFromParent();
    }

}
