/*
 * Shows each line that CombatMessages raises while the component is enabled. Show builds a row of
 * coloured labels and appends it to m_lines, which therefore runs from oldest to newest. Update
 * then ages, fades, removes and positions the rows each frame. A row leaves both the list and the
 * widget tree together, either when its time is up or when a newer line pushes it out.
 */
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using Vector2 = System.Numerics.Vector2;

namespace Drevik.Client.Match;

/// <summary>The combat messages in the top right corner: the newest at the bottom, each fading after a while.</summary>
public sealed class CombatFeed : Component
{
    public const int MaxLines = 6;
    public const float LineSeconds = 6f;
    private const float LineHeight = 34f;
    private const float TextSize = 24f;

    private readonly Widget m_area;
    private readonly List<(Widget Line, float Age)> m_lines = [];

    public CombatFeed(Widget parent)
    {
        m_area = parent.Add(new Widget("combat feed") { BlocksRaycasts = false })
            .Pin(new Vector2(1, 1), new Vector2(720, LineHeight * MaxLines), new Vector2(-28, -28));
    }

    /// <summary>
    /// The texts come from the row names, since Show names each row after its whole line.
    /// </summary>
    public IReadOnlyList<string> Lines => m_lines.ConvertAll(l => l.Line.Name);

    protected override void OnEnable() => CombatMessages.OnLine += Show;

    protected override void OnDisable() => CombatMessages.OnLine -= Show;

    protected override void Update()
    {
        // Runs backwards so that RemoveAt does not shift rows still to be visited.
        for (int i = m_lines.Count - 1; i >= 0; i--)
        {
            (Widget line, float age) = m_lines[i];
            age += Time.DeltaTime;
            if (age >= LineSeconds)
            {
                line.RemoveFromParent();
                m_lines.RemoveAt(i);
                continue;
            }
            // Full opacity until the last 0.6 seconds; at age 5.7 alpha is 0.5.
            line.Alpha = Math.Clamp((LineSeconds - age) / 0.6f, 0f, 1f);
            m_lines[i] = (line, age);
        }
        // Fills the area from its bottom slot: with two lines the offsets are -136 and -170.
        for (int i = 0; i < m_lines.Count; i++)
            m_lines[i].Line.Rect.AnchoredPosition = new Vector2(0, -LineHeight * (MaxLines - m_lines.Count + i));
    }

    private void Show(CombatLine line)
    {
        var row = new HorizontalLayout(line.Text) { Spacing = 0f, BlocksRaycasts = false };
        row.Rect.AnchorMin = row.Rect.AnchorMax = row.Rect.Pivot = new Vector2(1, 1);
        row.Rect.SizeDelta = new Vector2(0, LineHeight);
        foreach (CombatLine.Piece piece in line.Pieces)
        {
            // No-break spaces, so the spaces around a piece count when the row is measured.
            Text text = row.Add(Widgets.Label(piece.Text.Replace(' ', '\u00A0'), TextSize, piece.Color, name: piece.Text));
            text.Wrap = false;
            text.OutlineWidth = 2f;
            text.OutlineColor = new Color(0, 0, 0, 180);
        }
        // The width can be measured only once the pieces are in the row.
        row.Rect.SizeDelta = new Vector2(row.PreferredSize.X, LineHeight);
        m_area.Add(row);
        m_lines.Add((row, 0f));
        if (m_lines.Count > MaxLines)
        {
            m_lines[0].Line.RemoveFromParent();
            m_lines.RemoveAt(0);
        }
    }
}
