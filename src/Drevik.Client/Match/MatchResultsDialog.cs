using System.Globalization;
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using Drevik.Net;
using Drevik.Protocol.Match;
using Vector2 = System.Numerics.Vector2;

namespace Drevik.Client.Match;

/// <summary>
/// The end of a match: victory, defeat or draw as the observed player's side sees it, both team scores, and
/// every player of both teams, best first, with score, kills, deaths and the own rating change.
/// </summary>
public sealed class MatchResultsDialog : Dialog
{
    public const string TemplateName = "Dialogs/MatchResultsDialog";
    private const float RowHeight = 46f;

    private static readonly Vector2 s_size = new(1480, 900);

    private readonly Image m_window;
    private readonly Text m_result;
    private readonly Text m_blueScore;
    private readonly Text m_redScore;
    private readonly Widget m_blueList;
    private readonly Widget m_redList;
    private readonly Button m_lobby;
    private readonly List<Text> m_heads = [];

    public MatchResultsDialog() : base("MatchResultsDialog")
    {
        m_window = Widgets.Window(Root, s_size);
        m_result = m_window.Add(Widgets.Label("", 84, Theme.Accent, name: "result")).Span(new Vector2(0.2f, 0.84f), new Vector2(0.8f, 0.97f));
        m_result.Font = Theme.BoldFont;
        m_blueScore = TeamScore(TeamColors.Blue, 0.06f);
        m_redScore = TeamScore(TeamColors.Red, 0.82f);
        m_blueList = Column("blue players", 0.04f, 0.49f);
        m_redList = Column("red players", 0.51f, 0.96f);
        m_lobby = m_window.Add(Widgets.PrimaryButton("lobby")).Pin(new Vector2(0.5f, 0), new Vector2(420, 96), new Vector2(0, 40));
    }

    public static Template Template { get; } = CreateTemplate(TemplateName, () => new MatchResultsDialog());

    /// <summary>"MI_VICTORY", "MI_DEFEAT" or "MI_DRAW".</summary>
    public string Outcome { get; private set; } = "";

    public (string Blue, string Red) Scores => (m_blueScore.Value, m_redScore.Value);

    /// <summary>The names listed under each team, in order.</summary>
    public (IReadOnlyList<string> Blue, IReadOnlyList<string> Red) Listed =>
        (m_blueList.Children.Select(r => r.Name).ToList(), m_redList.Children.Select(r => r.Name).ToList());

    internal Button LobbyButton => m_lobby;

    /// <summary>The dialog of the scene, filled with the result.</summary>
    public static MatchResultsDialog Create(MatchResult result)
    {
        var dialog = GetInstance<MatchResultsDialog>();
        dialog.Prepare(result);
        return dialog;
    }

    /// <summary>Who won, seen from a side: a draw on equal scores, else the higher score.</summary>
    public static string OutcomeFor(MatchResult result, int side)
    {
        long blue = TeamTotal(result, MatchSystem.TeamBlue), red = TeamTotal(result, MatchSystem.TeamRed);
        if (blue == red)
            return "MI_DRAW";
        int winner = blue > red ? MatchSystem.TeamBlue : MatchSystem.TeamRed;
        return winner == side ? "MI_VICTORY" : "MI_DEFEAT";
    }

    /// <summary>Best first: higher score, then more kills, then fewer deaths.</summary>
    public static IEnumerable<PlayerResultEntry> Ranked(IEnumerable<PlayerResultEntry> players) =>
        players.OrderByDescending(p => p.Score).ThenByDescending(p => p.Kills).ThenBy(p => p.Deaths);

    protected override void Compose()
    {
        GameObject.AddComponent(new UIAnimator(
            UIClip.PopIn(UIAnimator.InClip, Root, m_window.Parent!),
            UIClip.PopOut(UIAnimator.OutClip, Root, m_window.Parent!)));
        GameObject.AddComponent(new TextLocalizer(m_result));
        GameObject.AddComponent(new TextLocalizer(m_lobby.Label!)).TextID = "MB_LOBBY";
        foreach (Text head in m_heads)
            GameObject.AddComponent(new TextLocalizer(head));
        m_lobby.OnClick += () => NetClient.Send(new LeaveMatch(), Channel.Type.Reliable);
    }

    private void Prepare(MatchResult result)
    {
        int side = PlayerSystem.Instance?.ObservedTeam ?? MatchSystem.GetPlayerTeam(NetClient.ClientID);
        Outcome = OutcomeFor(result, side);
        GameObject.GetComponents<TextLocalizer>().First(l => ReferenceEquals(l.Text, m_result)).TextID = Outcome;
        m_result.Color = Outcome switch { "MI_VICTORY" => Theme.Accent, "MI_DEFEAT" => Theme.Red, _ => Theme.Text };
        m_blueScore.Value = TeamTotal(result, MatchSystem.TeamBlue).ToString(CultureInfo.InvariantCulture);
        m_redScore.Value = TeamTotal(result, MatchSystem.TeamRed).ToString(CultureInfo.InvariantCulture);
        Fill(m_blueList, result, MatchSystem.TeamBlue);
        Fill(m_redList, result, MatchSystem.TeamRed);
        OnClose = ShowMatchInterface;
    }

    private static void ShowMatchInterface()
    {
        if (PlayerSystem.Instance?.GameObject.GetComponentInChildren<MatchFlowView>(includeInactive: true) is { } view)
            view.ShowInterface();
    }

    private static long TeamTotal(MatchResult result, int team) =>
        result.TeamResults.FirstOrDefault(t => t.TeamID == team)?.TotalScore ?? 0;

    private static void Fill(Widget list, MatchResult result, int team)
    {
        foreach (Widget row in list.Children.ToArray())
            row.RemoveFromParent();
        IEnumerable<PlayerResultEntry> members = result.PlayerResults.Where(p => MatchSystem.GetPlayerTeam(p.PlayerID) == team);
        int index = 0;
        foreach (PlayerResultEntry player in Ranked(members))
            list.Add(Row(player, team, index++));
    }

    private static Widget Row(PlayerResultEntry player, int team, int index)
    {
        string name = PlayerSystem.Instance?.GetPlayerName(player.PlayerID) ?? PlayerSystem.DisconnectedName;
        bool own = player.PlayerID == NetClient.ClientID;
        var row = new Image(name) { Color = own ? TeamColors.Body(team).WithAlpha(0.35f) : new Color(255, 255, 255, index % 2 == 0 ? (byte)14 : (byte)0), RaycastTarget = false };
        row.Rect.AnchorMin = new Vector2(0, 1);
        row.Rect.AnchorMax = new Vector2(1, 1);
        row.Rect.Pivot = new Vector2(0.5f, 1);
        row.Rect.SizeDelta = new Vector2(0, RowHeight);
        row.Rect.AnchoredPosition = new Vector2(0, -RowHeight * index);
        row.Add(Widgets.Label(name, Theme.SmallSize, Theme.Text, Text.HorizontalAlign.Left, "name")).Span(new Vector2(0.03f, 0), new Vector2(0.5f, 1)).Wrap = false;
        string rating = own && player.RatingChange != 0 ? (player.RatingChange > 0 ? "+" : "") + player.RatingChange.ToString(CultureInfo.InvariantCulture) : "";
        string[] cells = [Number(player.Score), Number(player.Kills), Number(player.Deaths), rating];
        for (int i = 0; i < cells.Length; i++)
        {
            row.Add(Widgets.Label(cells[i], Theme.SmallSize, i == 3 ? Theme.Accent : Theme.Text, name: "cell"))
                .Span(new Vector2(0.5f + 0.125f * i, 0), new Vector2(0.625f + 0.125f * i, 1)).Wrap = false;
        }
        return row;
    }

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    private Text TeamScore(Color color, float left)
    {
        Text text = m_window.Add(Widgets.Label("0", 110, color, name: "team score")).Span(new Vector2(left, 0.8f), new Vector2(left + 0.12f, 0.97f));
        text.Font = Theme.BoldFont;
        return text;
    }

    /// <summary>A team's list with its column heads.</summary>
    private Widget Column(string name, float left, float right)
    {
        Widget column = m_window.Add(new Widget(name)).Span(new Vector2(left, 0.18f), new Vector2(right, 0.76f));
        Widget heads = m_window.Add(new Widget(name + " heads")).Span(new Vector2(left, 0.76f), new Vector2(right, 0.8f));
        string[] keys = ["MI_SCORE", "MI_KILLS", "MI_DEATHS"];
        for (int i = 0; i < keys.Length; i++)
        {
            Text head = heads.Add(Widgets.Label(keys[i], 22, Theme.MutedText, name: keys[i]))
                .Span(new Vector2(0.5f + 0.125f * i, 0), new Vector2(0.625f + 0.125f * i, 1));
            head.Wrap = false;
            m_heads.Add(head);
        }
        return column;
    }
}
