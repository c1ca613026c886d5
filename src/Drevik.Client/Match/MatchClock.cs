/*
 * Polls the match each frame instead of reacting to events. The constructor builds the widgets
 * hidden, Awake attaches a localizer to the overtime label, and Update then shows the root only
 * while a match state exists and rewrites scores, time and overtime mark from it. No copy of the
 * match is kept: the public properties read back what the widgets currently hold.
 */
using System.Globalization;
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;
using Vector2 = System.Numerics.Vector2;

namespace Drevik.Client.Match;

/// <summary>
/// The scoreboard at the top of the screen while a match runs: both team scores around the time left, and
/// the overtime mark once the match goes into overtime.
/// </summary>
public sealed class MatchClock : Component
{
    private readonly Widget m_root;
    private readonly Text m_blue;
    private readonly Text m_red;
    private readonly Text m_time;
    private readonly Text m_overtime;

    public MatchClock(Widget parent)
    {
        m_root = parent.Add(new Widget("match clock") { BlocksRaycasts = false })
            .Pin(new Vector2(0.5f, 1f), new Vector2(420, 92), new Vector2(0, -18));
        m_root.Add(new Image("plate") { Color = new Color(12, 15, 24, 170), RaycastTarget = false }).Span(new Vector2(0, 0.28f), Vector2.One);
        m_blue = Score(TeamColors.Blue, new Vector2(0f, 0.28f), new Vector2(0.3f, 1f));
        m_red = Score(TeamColors.Red, new Vector2(0.7f, 0.28f), new Vector2(1f, 1f));
        m_time = m_root.Add(Widgets.Label("", 40, Theme.Text, name: "time")).Span(new Vector2(0.3f, 0.28f), new Vector2(0.7f, 1f));
        m_time.Font = Theme.BoldFont;
        m_overtime = m_root.Add(Widgets.Label("MI_OVERTIME", 22, Theme.Accent, name: "overtime")).Span(Vector2.Zero, new Vector2(1f, 0.3f));
        m_overtime.Font = Theme.BoldFont;
        m_overtime.Wrap = false;
        m_root.SetActive(false);
    }

    public bool IsShowing => m_root.ActiveSelf;

    public string TimeShown => m_time.Value;

    public (string Blue, string Red) ScoresShown => (m_blue.Value, m_red.Value);

    protected override void Awake() => GameObject.AddComponent(new TextLocalizer(m_overtime));

    protected override void Update()
    {
        MatchSystem? match = MatchSystem.Instance;
        MatchState? state = match?.MatchState;
        // Touches the root only when its visibility has to change. Without a state the update ends
        // below, so the hidden texts keep their last values until the next match overwrites them.
        if (m_root.ActiveSelf != (state != null))
            m_root.SetActive(state != null);
        if (match == null || state == null)
            return;
        m_blue.Value = ScoreOf(match, Teams.Blue);
        m_red.Value = ScoreOf(match, Teams.Red);
        // The end is a tick count compared with the network frame time. A state without an end
        // leaves the time blank rather than showing 0:00.
        m_time.Value = state.EndTimestamp is { } end ? Clock(NanoTime.FromTicks(end) - NetClient.FrameTime) : "";
        m_overtime.SetActive(state.Phase == MatchPhase.Overtime);
    }

    /// <summary>Minutes and seconds left, rounded up.</summary>
    public static string Clock(NanoTime left)
    {
        // Rounding up keeps 0:00 for the moment time is really over: 0.3 s left gives 0:01 and
        // 59.2 s gives 1:00. A moment already past is held at 0. Minutes don't roll over into
        // hours, so 3600 s reads 60:00.
        int seconds = Math.Max(0, (int)Math.Ceiling(left.AsSeconds));
        return string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
    }

    /// <summary>
    /// A team with no entry in the scores yet reads as "0".
    /// </summary>
    private static string ScoreOf(MatchSystem match, int team) =>
        match.TeamScores.TryGetValue(team, out TeamScore? score) ? score.Score.ToString(CultureInfo.InvariantCulture) : "0";

    private Text Score(Color color, Vector2 min, Vector2 max)
    {
        Text text = m_root.Add(Widgets.Label("0", 44, color, name: "score")).Span(min, max);
        text.Font = Theme.BoldFont;
        text.OutlineWidth = 2f;
        text.OutlineColor = new Color(0, 0, 0, 160);
        return text;
    }
}
