/*
 * Tallies the damage done to the own character in a DeathRecap and, when a kill message names that
 * character as victim, copies the tally into a fixed set of row widgets. The constructor builds
 * the whole panel hidden, Awake attaches the localizers Show later relies on, and the network
 * listeners live from OnEnable to OnDisable. A spawn of the own character empties the tally and
 * hides the panel, so each recap covers one life.
 */
using System.Globalization;
using Drevik.Client.Services;
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using Drevik.Protocol.Match;
using Vector2 = System.Numerics.Vector2;

namespace Drevik.Client.Match;

/// <summary>
/// After the own character's death: who did how much damage to it with which weapon since it came in, a row for
/// each, the most first, and the whole under them; gone when it comes in again. Off with the death replay setting.
/// </summary>
public sealed class DeathRecapPanel : Component
{
    public const string TitleText = "MI_DEATH_RECAP";
    public const string TotalText = "MI_DEATH_RECAP_TOTAL";

    /// <summary>The most rows shown; the rest of the damage still counts in the whole.</summary>
    public const int MostRows = 6;

    private const float RowHeight = 34f;
    /// <summary>
    /// Grows with MostRows: 96 + 6 * 34 gives a height of 300, the 96 being room for the title and
    /// the whole.
    /// </summary>
    private static readonly Vector2 s_size = new(460, 96 + MostRows * RowHeight);

    private readonly DeathRecap m_recap = new();
    private readonly Widget m_root;
    /// <summary>
    /// Made once and reused for every death; Show switches rows on and off instead of creating
    /// them.
    /// </summary>
    private readonly (Widget Row, Text Attacker, Text Weapon, Text Damage)[] m_cells = new (Widget, Text, Text, Text)[MostRows];
    private readonly Text m_title;
    private readonly Text m_total;

    public DeathRecapPanel(Widget parent)
    {
        // The x offset is half the width plus 24, -254 here, which leaves a gap of 24 to the
        // parent's right edge.
        m_root = parent.Add(new Image("death recap") { Color = new Color(12, 15, 24, 200), RaycastTarget = false })
            .Pin(new Vector2(1f, 0.5f), s_size, new Vector2(-s_size.X / 2 - 24, 0));
        m_title = m_root.Add(Widgets.Label(TitleText, 26, Theme.Accent, name: "title"));
        m_title.Font = Theme.BoldFont;
        m_title.Pin(new Vector2(0.5f, 1f), new Vector2(s_size.X - 32, 40), new Vector2(0, -28));
        for (int i = 0; i < MostRows; i++)
        {
            // Row centres step down from the top edge by RowHeight: row 0 lies at -64 - 34 * 0.5 =
            // -81, row 1 at -115.
            Widget row = m_root.Add(new Widget("row") { BlocksRaycasts = false })
                .Pin(new Vector2(0.5f, 1f), new Vector2(s_size.X - 32, RowHeight), new Vector2(0, -64 - RowHeight * (i + 0.5f)));
            m_cells[i] = (row, Cell(row, 0f, 0.4f, Text.HorizontalAlign.Left), Cell(row, 0.4f, 0.76f, Text.HorizontalAlign.Left),
                Cell(row, 0.76f, 1f, Text.HorizontalAlign.Right));
            row.SetActive(false);
        }

        m_total = m_root.Add(Widgets.Label("", 24, Theme.Text, Text.HorizontalAlign.Right, name: "total"))
            .Pin(new Vector2(0.5f, 0f), new Vector2(s_size.X - 32, 36), new Vector2(0, 26));
        m_root.SetActive(false);
    }

    public bool IsShowing => m_root.ActiveSelf;

    /// <summary>What the panel tells, for the own character's last life.</summary>
    public DeathRecap Recap => m_recap;

    /// <summary>The rows as shown: attacker, weapon, damage.</summary>
    public IEnumerable<(Text Attacker, Text Weapon, Text Damage)> Rows =>
        m_cells.Where(cells => cells.Row.ActiveSelf).Select(cells => (cells.Attacker, cells.Weapon, cells.Damage));

    /// <summary>The whole as shown.</summary>
    public Text Total => m_total;

    protected override void Awake()
    {
        GameObject.AddComponent(new TextLocalizer(m_title));
        GameObject.AddComponent(new TextLocalizer(m_total));
    }

    protected override void OnEnable()
    {
        NetClient.Listen<SpawnCharacter>(OnSpawn);
        NetClient.Listen<HealthChange>(OnHealthChange);
        NetClient.Listen<KillMessage>(OnKill);
    }

    protected override void OnDisable() => NetClient.RemoveListeners(this);

    private static bool IsOwn(int player) => player == NetClient.ClientID;

    private void OnSpawn(SpawnCharacter spawn)
    {
        if (!IsOwn(spawn.PlayerID))
            return;
        m_recap.Spawned(spawn.Health);
        m_root.SetActive(false);
    }

    private void OnHealthChange(HealthChange change)
    {
        // Counted whatever the death replay setting says, so switching it on in mid-life still
        // gives a full tally.
        if (IsOwn(change.TargetPlayer))
            m_recap.Changed(change);
    }

    private void OnKill(KillMessage kill)
    {
        // Only an explicit false suppresses the panel; with no Settings instance the comparison is
        // null == false, which does not hold, and the panel shows.
        if (!IsOwn(kill.Victim) || Settings.Instance?.DeathReplay == false || PlayerSystem.Instance is not { } players)
            return;
        Show(players);
    }

    /// <summary>
    /// Takes a snapshot: a health change arriving after the kill still enters the recap but does
    /// not alter the texts on show.
    /// </summary>
    private void Show(PlayerSystem players)
    {
        for (int i = 0; i < MostRows; i++)
        {
            (Widget row, Text attacker, Text weapon, Text damage) = m_cells[i];
            // Rows past the last entry are switched off, since they may still hold texts from an
            // earlier death.
            row.SetActive(i < m_recap.Entries.Count);
            if (i >= m_recap.Entries.Count)
                continue;
            DeathRecap.Entry entry = m_recap.Entries[i];
            attacker.Value = players.GetPlayerName(entry.Source);
            // Damage the character did to itself is muted; any other attacker gets its team's
            // colour.
            attacker.Color = IsOwn(entry.Source) ? Theme.MutedText : TeamColors.Body(MatchSystem.GetPlayerTeam(entry.Source));
            weapon.Value = CombatMessages.WeaponName(entry.Weapon);
            // Damage is rounded to a whole number for display only: 37.6 from three hits reads "38
            // ×3".
            damage.Value = string.Create(CultureInfo.InvariantCulture, $"{entry.Damage:0}  ×{entry.Hits}");
        }

        // The title's localizer sits on the same object, so the right one is found by the text it
        // drives. First throws if there is none, so Awake must have run before.
        GameObject.GetComponents<TextLocalizer>().First(l => ReferenceEquals(l.Text, m_total))
            .SetTextAndArguments(TotalText, m_recap.Total.ToString("0", CultureInfo.InvariantCulture));
        m_root.SetActive(true);
    }

    private static Text Cell(Widget row, float from, float to, Text.HorizontalAlign align)
    {
        // The bounds are shares of the row's width, so the three columns take 40, 36 and 24
        // percent of it.
        Text text = row.Add(Widgets.Label("", 20, Theme.Text, align)).Span(new Vector2(from, 0f), new Vector2(to, 1f));
        text.Wrap = false;
        return text;
    }
}
