using System.Collections;
using System.Globalization;
using Drevik.Client.Progression;
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;
using Vector2 = System.Numerics.Vector2;

namespace Drevik.Client.Match;

/// <summary>
/// The end of a match: victory, defeat or draw as the observed player's side sees it, both team scores, and
/// every player of both teams, best first, with score, captures (in capture-the-flag), kills, deaths and the own
/// rating change, every number on one line in its column and long names cut short. A player goes
/// on from here into a new match or back to the lobby; a spectator is taken to the next match to watch after a
/// few seconds, unless they stop watching.
/// </summary>
public sealed class MatchResultsDialog : Dialog
{
    public const string TemplateName = "Dialogs/MatchResultsDialog";
    private const float RowHeight = 46f;

    // Across a team's list: the name, then the number columns side by side, then the own rating change.
    private const float ListLeft = 0.04f, ListWidth = 0.45f, NameStart = 0.02f, NameEnd = 0.36f, NumbersEnd = 0.9f,
        ColumnGap = 0.008f;

    /// <summary>How long a spectator sees the results before the next match is looked for.</summary>
    public const float SpectatorPause = 5f;
    /// <summary>
    /// Text key of the countdown; its one argument is the whole seconds left.
    /// </summary>
    public const string NextMatchText = "MI_NEXT_MATCH";

    private static readonly Vector2 s_size = new(1480, 900);
    private static readonly Vector2 s_buttonSize = new(420, 96);
    private static readonly string[] s_headKeys = ["MI_SCORE", "MI_CAPTURES", "MI_KILLS", "MI_DEATHS"];

    private readonly Image m_window;
    private readonly Text m_result;
    private readonly Text m_blueScore;
    private readonly Text m_redScore;
    private readonly Widget m_blueList;
    private readonly Widget m_redList;
    private readonly Widget m_playerButtons;
    private readonly Button m_newMatch;
    private readonly Button m_lobby;
    private readonly Widget m_spectatorButtons;
    private readonly Button m_stopSpectating;
    private readonly Text m_nextMatch;
    private readonly Widget m_lookingForMatch;
    private readonly ExperienceBar m_experience;
    private readonly List<Text> m_heads = [];

    /// <summary>The column heads of both lists, by the order of <see cref="s_headKeys"/>.</summary>
    private readonly List<Text[]> m_columnHeads = [];
    /// <summary>
    /// True from asking for the next match until the first join arrives; a join at another time is
    /// ignored.
    /// </summary>
    private bool m_awaitingNextMatch;

    public MatchResultsDialog() : base("MatchResultsDialog")
    {
        m_window = Widgets.Window(Root, s_size);
        m_result = m_window.Add(Widgets.Label("", 84, Theme.Accent, name: "result")).Span(new Vector2(0.2f, 0.84f), new Vector2(0.8f, 0.97f));
        m_result.Font = Theme.BoldFont;
        m_blueScore = TeamScore(TeamColors.Blue, 0.03f);
        m_redScore = TeamScore(TeamColors.Red, 0.8f);
        m_blueList = Column("blue players", ListLeft);
        m_redList = Column("red players", 1f - ListLeft - ListWidth);
        m_experience = m_window.Add(new ExperienceBar()).Span(new Vector2(0.3f, 0.18f), new Vector2(0.7f, 0.27f));
        m_playerButtons = m_window.Add(new Widget("player buttons")).Span(Vector2.Zero, new Vector2(1, 0.16f));
        m_lobby = m_playerButtons.Add(Widgets.SecondaryButton("lobby")).Pin(new Vector2(0.5f), s_buttonSize, new Vector2(-230, 0));
        m_newMatch = m_playerButtons.Add(Widgets.PrimaryButton("new match")).Pin(new Vector2(0.5f), s_buttonSize, new Vector2(230, 0));
        m_spectatorButtons = m_window.Add(new Widget("spectator buttons")).Span(Vector2.Zero, new Vector2(1, 0.16f));
        m_stopSpectating = m_spectatorButtons.Add(Widgets.SecondaryButton("stop spectating")).Pin(new Vector2(0.5f), s_buttonSize, new Vector2(-230, 0));
        m_nextMatch = m_spectatorButtons.Add(Widgets.Label(NextMatchText, Theme.BodySize, Theme.Text, name: "next match"))
            .Pin(new Vector2(0.5f), s_buttonSize, new Vector2(230, 0));
        m_lookingForMatch = m_spectatorButtons.Add(new Widget("looking for match")).Pin(new Vector2(0.5f), s_buttonSize, new Vector2(230, 0));
        m_lookingForMatch.Add(new Spinner()).Pin(new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(10, 0));
        m_lookingForMatch.Add(Widgets.Label("MI_LOOKING_FOR_MATCH", Theme.SmallSize, Theme.MutedText, Text.HorizontalAlign.Left, "text"))
            .Span(Vector2.Zero, Vector2.One).Rect.OffsetMin = new Vector2(90, 0);
    }

    public static Template Template { get; } = CreateTemplate(TemplateName, () => new MatchResultsDialog());

    /// <summary>"MI_VICTORY", "MI_DEFEAT" or "MI_DRAW".</summary>
    public string Outcome { get; private set; } = "";

    /// <summary>
    /// Read back from the labels, so these are the digits on screen, "0" until Prepare has run.
    /// </summary>
    public (string Blue, string Red) Scores => (m_blueScore.Value, m_redScore.Value);

    /// <summary>The captures column shows: the results of capture-the-flag.</summary>
    public bool ShowsCaptures { get; private set; }

    internal (Text Blue, Text Red) TeamScores => (m_blueScore, m_redScore);

    internal (Widget Blue, Widget Red) Lists => (m_blueList, m_redList);

    /// <summary>The column heads showing, of both lists.</summary>
    internal IEnumerable<Text> Heads => m_heads.Where(head => head.ActiveSelf);

    /// <summary>The names listed under each team, in order.</summary>
    public (IReadOnlyList<string> Blue, IReadOnlyList<string> Red) Listed =>
        (m_blueList.Children.Select(r => r.Name).ToList(), m_redList.Children.Select(r => r.Name).ToList());

    /// <summary>The own level and what the match gave, for players.</summary>
    public ExperienceBar Experience => m_experience;

    internal Button LobbyButton => m_lobby;

    internal Button NewMatchButton => m_newMatch;

    internal Button StopSpectatingButton => m_stopSpectating;

    /// <summary>The viewer has no side: the spectator's buttons show instead of a player's.</summary>
    public bool IsObserver { get; private set; }

    /// <summary>The spectator's countdown to the next match as shown; empty once it ran out.</summary>
    public string NextMatchShown => m_nextMatch.ActiveSelf ? m_nextMatch.DisplayedText : "";

    /// <summary>The next match to watch is being looked for.</summary>
    public bool IsLookingForMatch => m_lookingForMatch.ActiveSelf;

    /// <summary>The dialog of the scene, filled with the result; with a captures column for capture-the-flag.</summary>
    public static MatchResultsDialog Create(MatchResult result, bool captureTheFlag)
    {
        var dialog = GetInstance<MatchResultsDialog>();
        dialog.Prepare(result, captureTheFlag);
        return dialog;
    }

    /// <summary>Who won, seen from a side: a draw on equal scores, else the higher score.</summary>
    public static string OutcomeFor(MatchResult result, int side)
    {
        long blue = TeamTotal(result, Teams.Blue), red = TeamTotal(result, Teams.Red);
        if (blue == red)
            return "MI_DRAW";
        int winner = blue > red ? Teams.Blue : Teams.Red;
        return winner == side ? "MI_VICTORY" : "MI_DEFEAT";
    }

    /// <summary>Best first: higher score, then more kills, then fewer deaths.</summary>
    public static IEnumerable<PlayerResultEntry> Ranked(IEnumerable<PlayerResultEntry> players) =>
        players.OrderByDescending(p => p.Score).ThenByDescending(p => p.Kills).ThenBy(p => p.Deaths);

    protected override void Compose()
    {
        PopsIn(m_window);
        GameObject.AddComponent(new TextLocalizer(m_result));
        GameObject.AddComponent(new TextLocalizer(m_lobby.Label!)).TextID = "MB_LOBBY";
        GameObject.AddComponent(new TextLocalizer(m_newMatch.Label!)).TextID = "MB_NEW_MATCH";
        GameObject.AddComponent(new TextLocalizer(m_stopSpectating.Label!)).TextID = "MB_STOP_SPECTATING";
        GameObject.AddComponent(new TextLocalizer(m_nextMatch));
        GameObject.AddComponent(new TextLocalizer(m_lookingForMatch.Find<Text>()!));
        foreach (Text head in m_heads)
            GameObject.AddComponent(new TextLocalizer(head));
        GameObject.AddComponent(new LobbyButton(m_lobby));
        m_newMatch.OnClick += NewMatch;
        m_stopSpectating.OnClick += () => NetClient.Send(new CancelSpectate(), Channel.Type.Reliable);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (IsObserver)
            StartCoroutine(CoSpectatorFlow());
        // What the match gave comes from the server shortly after its result.
        XPLevels.OnChange += ShowExperience;
        ShowExperience();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        NetClient.RemoveListeners(this);
        XPLevels.OnChange -= ShowExperience;
    }

    private void ShowExperience()
    {
        m_experience.SetActive(!IsObserver);
        m_experience.Show(XPLevels.Instance, XPLevels.Instance?.GainedSinceJoin ?? 0);
    }

    /// <summary>The results go, the search for the next match comes up over the arena.</summary>
    private void NewMatch()
    {
        // Must come before the pop: otherwise closing would run ShowMatchInterface and bring the
        // match interface back under the search.
        OnClose = null;
        // Popping takes off the top dialog, so it is done only when that is this one; the search
        // is shown either way.
        if (DialogManager.Instance is { } dialogs && dialogs.IsTopmost(this))
            dialogs.PopDialog();
        View.GetInstance<MatchmakingView>().Show();
    }

    /// <summary>A few seconds of results, then the next match to watch is asked for; its join is confirmed here.</summary>
    private IEnumerator CoSpectatorFlow()
    {
        m_nextMatch.SetActive(true);
        m_lookingForMatch.SetActive(false);
        // Unscaled time keeps the pause at five real seconds whatever the game's time scale.
        for (float left = SpectatorPause; left > 0; left -= Time.UnscaledDeltaTime)
        {
            // Rounding up shows 5 at the start, still 5 at 4.2 and 1 at 0.3; the loop ends before
            // a 0 could show.
            Localizer(m_nextMatch).SetTextAndArguments(NextMatchText, (int)Math.Ceiling(left));
            yield return null;
        }
        m_nextMatch.SetActive(false);
        m_lookingForMatch.SetActive(true);
        // Flag and listener are set before the request goes out, so that even an immediate answer
        // finds them ready.
        m_awaitingNextMatch = true;
        NetClient.Listen<JoiningInstance>(OnJoiningInstance);
        NetClient.Send(new SpectateMatch(), Channel.Type.Reliable);
    }

    /// <summary>Only the first join after asking is this dialog's to confirm.</summary>
    private void OnJoiningInstance(JoiningInstance joining)
    {
        if (!m_awaitingNextMatch)
            return;
        m_awaitingNextMatch = false;
        NetClient.RemoveListener<JoiningInstance>(OnJoiningInstance);
        NetClient.ConfirmLoaded(joining.InstanceID);
    }


    private void Prepare(MatchResult result, bool captureTheFlag)
    {
        ShowsCaptures = captureTheFlag;
        foreach (Text[] heads in m_columnHeads)
            PlaceHeads(heads, captureTheFlag);
        IsObserver = MatchSystem.GetPlayerTeam(NetClient.ClientID) == Teams.Neutral;
        m_playerButtons.SetActive(!IsObserver);
        m_spectatorButtons.SetActive(IsObserver);
        int side = PlayerSystem.Instance?.ObservedTeam ?? MatchSystem.GetPlayerTeam(NetClient.ClientID);
        Outcome = OutcomeFor(result, side);
        Localizer(m_result).TextID = Outcome;
        m_result.Color = Outcome switch { "MI_VICTORY" => Theme.Accent, "MI_DEFEAT" => Theme.Red, _ => Theme.Text };
        m_blueScore.Value = TeamTotal(result, Teams.Blue).ToString(CultureInfo.InvariantCulture);
        m_redScore.Value = TeamTotal(result, Teams.Red).ToString(CultureInfo.InvariantCulture);
        Fill(m_blueList, result, Teams.Blue, captureTheFlag);
        Fill(m_redList, result, Teams.Red, captureTheFlag);
        OnClose = ShowMatchInterface;
    }

    private static void ShowMatchInterface()
    {
        // The view may be inactive at this point, hence includeInactive; without a PlayerSystem or
        // a view nothing happens.
        if (PlayerSystem.Instance?.GameObject.GetComponentInChildren<MatchFlowView>(includeInactive: true) is { } view)
            view.ShowInterface();
    }

    private static long TeamTotal(MatchResult result, int team) =>
        result.TeamResults.FirstOrDefault(t => t.TeamID == team)?.TotalScore ?? 0;

    private static void Fill(Widget list, MatchResult result, int team, bool captures)
    {
        foreach (Widget row in list.Children.ToArray())
            row.RemoveFromParent();
        IEnumerable<PlayerResultEntry> members = result.PlayerResults.Where(p => MatchSystem.GetPlayerTeam(p.PlayerID) == team);
        int index = 0;
        foreach (PlayerResultEntry player in Ranked(members))
            list.Add(Row(player, team, index++, captures));
    }

    private static Widget Row(PlayerResultEntry player, int team, int index, bool captures)
    {
        string name = PlayerSystem.Instance?.GetPlayerName(player.PlayerID) ?? PlayerSystem.DisconnectedName;
        bool own = player.PlayerID == NetClient.ClientID;
        var row = new Image(name) { Color = own ? TeamColors.Body(team).WithAlpha(0.35f) : new Color(255, 255, 255, index % 2 == 0 ? (byte)14 : (byte)0), RaycastTarget = false };
        row.Rect.AnchorMin = new Vector2(0, 1);
        row.Rect.AnchorMax = new Vector2(1, 1);
        row.Rect.Pivot = new Vector2(0.5f, 1);
        row.Rect.SizeDelta = new Vector2(0, RowHeight);
        row.Rect.AnchoredPosition = new Vector2(0, -RowHeight * index);
        Text label = row.Add(Widgets.Label(name, Theme.SmallSize, Theme.Text, Text.HorizontalAlign.Left, "name"))
            .Span(new Vector2(NameStart, 0), new Vector2(NameEnd, 1));
        label.Wrap = false;
        label.Value = TextLayout.Ellipsized(label.EffectiveFont, name, label.Size, s_size.X * ListWidth * (NameEnd - NameStart));
        long[] numbers = [player.Score, player.Captures, player.Kills, player.Deaths];
        int[] shown = ShownColumns(captures);
        for (int slot = 0; slot < shown.Length; slot++)
            Cell(row, Number(numbers[shown[slot]]), Theme.Text, ColumnSpan(slot, shown.Length));
        string rating = own && player.RatingChange != 0 ? (player.RatingChange > 0 ? "+" : "") + Number(player.RatingChange) : "";
        Cell(row, rating, Theme.Accent, (NumbersEnd, 1f));
        return row;
    }

    private static void Cell(Widget row, string value, Color color, (float Left, float Right) span)
    {
        Text cell = row.Add(Widgets.Label(value, Theme.SmallSize, color, name: "cell")).Span(new Vector2(span.Left, 0), new Vector2(span.Right, 1));
        cell.ShrinkToFit = true;
    }

    /// <summary>Which of <see cref="s_headKeys"/> show, in order: captures only in capture-the-flag.</summary>
    private static int[] ShownColumns(bool captures) => captures ? [0, 1, 2, 3] : [0, 2, 3];

    /// <summary>The share of a row the number column in <paramref name="slot"/> of <paramref name="count"/> takes, a gap to each side.</summary>
    private static (float Left, float Right) ColumnSpan(int slot, int count)
    {
        float width = (NumbersEnd - NameEnd) / count;
        return (NameEnd + width * slot + ColumnGap, NameEnd + width * (slot + 1) - ColumnGap);
    }

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    private Text TeamScore(Color color, float left)
    {
        Text text = m_window.Add(Widgets.Label("0", 110, color, name: "team score")).Span(new Vector2(left, 0.8f), new Vector2(left + 0.17f, 0.97f));
        text.Font = Theme.BoldFont;
        text.ShrinkToFit = true;
        return text;
    }

    /// <summary>A team's list with its column heads.</summary>
    private Widget Column(string name, float left)
    {
        Widget column = m_window.Add(new Widget(name)).Span(new Vector2(left, 0.18f), new Vector2(left + ListWidth, 0.76f));
        Widget heads = m_window.Add(new Widget(name + " heads")).Span(new Vector2(left, 0.76f), new Vector2(left + ListWidth, 0.8f));
        Text[] texts = [.. s_headKeys.Select(key => heads.Add(Widgets.Label(key, 22, Theme.MutedText, name: key)))];
        foreach (Text head in texts)
        {
            head.ShrinkToFit = true;
            m_heads.Add(head);
        }
        m_columnHeads.Add(texts);
        PlaceHeads(texts, captures: false);
        return column;
    }

    private static void PlaceHeads(Text[] heads, bool captures)
    {
        int[] shown = ShownColumns(captures);
        for (int i = 0; i < heads.Length; i++)
        {
            int slot = Array.IndexOf(shown, i);
            heads[i].SetActive(slot >= 0);
            if (slot >= 0)
            {
                (float left, float right) = ColumnSpan(slot, shown.Length);
                heads[i].Span(new Vector2(left, 0), new Vector2(right, 1));
            }
        }
    }
}
