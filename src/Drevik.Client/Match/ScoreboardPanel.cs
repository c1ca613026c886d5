/*
 * Shows a held-key scoreboard from a fixed pool of text rows. The constructor builds the headings
 * and all the rows once and leaves the root hidden; Awake then attaches the localizers to the
 * headings. Each Update decides whether the board is visible and, while it is, has Lines build a
 * sorted snapshot from the player and match systems. Show writes that snapshot into the pooled
 * rows only when it differs from the last one, kept in m_shown.
 */
using System.Globalization;
using Drevik.Client.Services;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using Drevik.Gameplay;
using Drevik.Protocol.Match;
using Vector2 = System.Numerics.Vector2;

namespace Drevik.Client.Match;

/// <summary>
/// The scoreboard while its key is held: blue's players, then red's, then those of no team, each side best first,
/// with score, kills and deaths; the own line stands out on a lighter strip.
/// </summary>
public sealed class ScoreboardPanel : Component
{
    /// <summary>Lines shown at most: a server naming more players grows nothing.</summary>
    public const int MaxLines = 16;

    private const float LineHeight = 30f;
    private const float HeadHeight = 36f;
    private const float Width = 560f;

    private static readonly Color s_plate = new(12, 15, 24, 200);
    private static readonly Color s_ownStrip = new(238, 241, 247, 70);
    /// <summary>
    /// The order fixes the columns: Show writes score, kills and deaths into cells 0, 1 and 2, so a
    /// heading moved here needs its number moved there too.
    /// </summary>
    private static readonly string[] s_headKeys = ["MI_SCORE", "MI_KILLS", "MI_DEATHS"];
    /// <summary>
    /// Stands in for the player's own bindings while there is no Settings instance, so the key
    /// works then as well.
    /// </summary>
    private static readonly Settings.KeyBindings s_defaults = new();

    private readonly Widget m_root;
    /// <summary>
    /// Holds MaxLines rows from construction on. Lines cuts its result to the same number, so each
    /// snapshot fits.
    /// </summary>
    private readonly List<(Image Strip, Text Name, Text[] Numbers)> m_lines = [];
    private readonly List<Text> m_heads = [];
    private ScoreboardLine[] m_shown = [];

    public ScoreboardPanel(Widget parent)
    {
        m_root = parent.Add(new Widget("scoreboard") { BlocksRaycasts = false })
            .Pin(new Vector2(0.5f), new Vector2(Width, Height(0)), new Vector2(0, 200));
        // Hangs from its top edge: it grows downward with the lines.
        m_root.Rect.Pivot = new Vector2(0.5f, 1f);
        m_root.Add(new Image("plate") { Color = s_plate, RaycastTarget = false }).Span(Vector2.Zero, Vector2.One);
        for (int column = 0; column < s_headKeys.Length; column++)
        {
            Text head = m_root.Add(Widgets.Label(s_headKeys[column], 18, Theme.MutedText, name: "head"));
            Place(head, column + 1, 8f, HeadHeight);
            m_heads.Add(head);
        }
        for (int i = 0; i < MaxLines; i++)
        {
            // Distance from the board's top edge down to this row, past the 8-unit margin and the
            // headings: row 0 starts at 44, row 2 at 104.
            float top = 8f + HeadHeight + i * LineHeight;
            Image strip = m_root.Add(new Image("own strip") { Color = s_ownStrip, RaycastTarget = false });
            strip.Rect.AnchorMin = new Vector2(0, 1);
            strip.Rect.AnchorMax = new Vector2(1, 1);
            // Both anchors lie on the top edge, so offsets down the board are negative: row 0 runs
            // from -44 to -74.
            strip.Rect.OffsetMin = new Vector2(6f, -top - LineHeight);
            strip.Rect.OffsetMax = new Vector2(-6f, -top);
            Text name = m_root.Add(Widgets.Label("", 20, Theme.Text, Text.HorizontalAlign.Left, "name"));
            name.Wrap = false;
            Place(name, 0, top, LineHeight);
            var numbers = new Text[3];
            for (int column = 0; column < numbers.Length; column++)
            {
                numbers[column] = m_root.Add(Widgets.Label("", 20, Theme.Text, name: "number"));
                Place(numbers[column], column + 1, top, LineHeight);
            }
            m_lines.Add((strip, name, numbers));
        }
        m_root.SetActive(false);
    }

    public bool IsShowing => m_root.ActiveSelf;

    /// <summary>The lines on show, top to bottom.</summary>
    public IReadOnlyList<ScoreboardLine> Shown => m_shown;

    /// <summary>The own line's strip, for finding it on screen.</summary>
    internal Image StripOf(int line) => m_lines[line].Strip;

    internal Text NameOf(int line) => m_lines[line].Name;

    protected override void Awake()
    {
        foreach (Text head in m_heads)
            GameObject.AddComponent(new TextLocalizer(head));
    }

    protected override void Update()
    {
        PlayerSystem? players = PlayerSystem.Instance;
        Settings.KeyBindings keys = Settings.Instance?.Keys ?? s_defaults;
        // The board shares the ToggleCursor binding, and blocked input hides it even while the key
        // is down.
        bool show = players != null && keys.ToggleCursor.IsHeld(Input) && !players.Services.IsInputBlocked();
        if (m_root.ActiveSelf != show)
            m_root.SetActive(show);
        // A true show already implies a player system; the null test only lets the compiler see
        // it.
        if (!show || players == null)
            return;
        IReadOnlyDictionary<int, PlayerScore> scores = MatchSystem.Instance?.PlayerScores ?? new Dictionary<int, PlayerScore>();
        // The union keeps a line for a player who has a score but is missing from Players, and for
        // one who has not scored yet.
        ScoreboardLine[] lines = Lines(players.Players.Keys.Union(scores.Keys), scores, players.Services.TeamOf,
            players.GetPlayerName, players.Services.Session.ClientID);
        // Lines are record structs, so this compares each field as well as length and order; a
        // changed name, team or rank is enough to redraw.
        if (!lines.AsSpan().SequenceEqual(m_shown))
            Show(lines);
    }

    /// <summary>The players' lines in the board's order, at most <see cref="MaxLines"/>; one without a score yet has zeros.</summary>
    public static ScoreboardLine[] Lines(IEnumerable<int> players, IReadOnlyDictionary<int, PlayerScore> scores,
        Func<int, int> teamOf, Func<int, string> nameOf, int own) =>
        [.. players.Distinct()
            .Select(id =>
            {
                PlayerScore? score = scores.GetValueOrDefault(id);
                return new ScoreboardLine(id, nameOf(id), teamOf(id), score?.Score ?? 0, score?.Kills ?? 0, score?.Deaths ?? 0, id == own);
            })
            .OrderBy(line => SideOrder(line.Team))
            .ThenByDescending(line => line.Score)
            .ThenByDescending(line => line.Kills)
            .ThenBy(line => line.Deaths)
            .ThenBy(line => line.PlayerID)
            .Take(MaxLines)];

    /// <summary>
    /// Sorting comes before the cut to MaxLines, so when there are too many players those of
    /// neither team drop out first.
    /// </summary>
    private static int SideOrder(int team) => team switch { Teams.Blue => 0, Teams.Red => 1, _ => 2 };

    /// <summary>
    /// The 16 is a margin of 8 above and below. Zero lines take the room of one: 82 for 0 or 1, 532
    /// for 16.
    /// </summary>
    private static float Height(int lines) => 16f + HeadHeight + LineHeight * Math.Max(1, lines);

    private void Show(ScoreboardLine[] lines)
    {
        m_shown = lines;
        m_root.Rect.SizeDelta = new Vector2(Width, Height(lines.Length));
        // Walks the whole pool, not just the new lines, so rows left from a longer snapshot are
        // hidden.
        for (int i = 0; i < m_lines.Count; i++)
        {
            (Image strip, Text name, Text[] numbers) = m_lines[i];
            bool used = i < lines.Length;
            // Testing used first keeps the index within lines.
            strip.SetActive(used && lines[i].Own);
            name.SetActive(used);
            foreach (Text number in numbers)
                number.SetActive(used);
            if (!used)
                continue;
            ScoreboardLine line = lines[i];
            name.Value = line.Name;
            name.Color = TeamColors.Body(line.Team);
            numbers[0].Value = line.Score.ToString(CultureInfo.InvariantCulture);
            numbers[1].Value = line.Kills.ToString(CultureInfo.InvariantCulture);
            numbers[2].Value = line.Deaths.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Column 0 is the name, the left half; the three numbers share the right half.</summary>
    private static void Place(Text text, int column, float top, float height)
    {
        // Each number column is a sixth of the width: column 1 spans 0.5 to about 0.667, column 3
        // about 0.833 to 1.
        float left = column == 0 ? 0.04f : 0.5f + (column - 1) * (0.5f / 3f);
        float right = column == 0 ? 0.5f : left + 0.5f / 3f;
        text.Rect.AnchorMin = new Vector2(left, 1);
        text.Rect.AnchorMax = new Vector2(right, 1);
        text.Rect.OffsetMin = new Vector2(0, -top - height);
        text.Rect.OffsetMax = new Vector2(0, -top);
    }
}
