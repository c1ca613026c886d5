/*
 * Builds the account window once in its constructor and fills it with live values in Refresh,
 * which reads AccountSystem, XPLevels and the client ID. Refresh runs when the dialog is pushed
 * and, while it is enabled, on a name change. Compose attaches the localizers Refresh writes
 * through, so it has to run before the first push. The name and tag bypass localization and are
 * written straight to their labels.
 */
using System.Globalization;
using System.Numerics;
using Drevik.Client.Progression;
using Drevik.Client.Session;
using Drevik.Data;
using Drevik.Engine;
using Drevik.Engine.UI;
using Drevik.Protocol.Progression;

namespace Drevik.Client.UI;

/// <summary>The player's account: tag and name (with a button to change it), level, rating and the lifetime statistics.</summary>
public sealed class AccountDialog : Dialog
{
    public const string TemplateName = "Dialogs/AccountDialog";

    /// <summary>Each line's text and what it shows, in their order.</summary>
    public static readonly (string Text, StatisticType? Type)[] Lines =
    [
        ("MI_STAT_MATCHES", StatisticType.Matches), ("MI_STAT_WINS", StatisticType.Wins), ("MI_STAT_LOSSES", StatisticType.Losses),
        ("MI_STAT_TIES", StatisticType.Ties), ("MI_STAT_WIN_RATIO", null), ("MI_STAT_FLAGS", StatisticType.FlagsCaptured),
        ("MI_STAT_KILLS", StatisticType.Kills), ("MI_STAT_DEATHS", StatisticType.Deaths),
    ];

    private readonly Image m_window;
    private readonly Text m_title;
    private readonly Text m_tag;
    private readonly Text m_name;
    private readonly Text m_level;
    private readonly Text m_rating;
    private readonly Text[] m_lines;
    private readonly Button m_close;

    public AccountDialog() : base("AccountDialog")
    {
        m_window = Widgets.Window(Root, new Vector2(1200, 800));
        m_title = m_window.Add(Widgets.Label("MT_ACCOUNT", Theme.TitleSize, Theme.Accent, name: "title"))
            .Span(new Vector2(0.05f, 0.88f), new Vector2(0.95f, 0.97f));
        m_title.Font = Theme.BoldFont;
        m_name = m_window.Add(Widgets.Label("", Theme.TitleSize, Theme.Text, Text.HorizontalAlign.Left, "name"))
            .Span(new Vector2(0.06f, 0.75f), new Vector2(0.62f, 0.86f));
        m_name.Font = Theme.BoldFont;
        m_name.ShrinkToFit = true;
        m_tag = m_window.Add(Widgets.Label("", Theme.SmallSize, Theme.MutedText, Text.HorizontalAlign.Left, "tag"))
            .Span(new Vector2(0.06f, 0.68f), new Vector2(0.62f, 0.75f));
        EditName = m_window.Add(Widgets.SecondaryButton("edit name")).Span(new Vector2(0.64f, 0.72f), new Vector2(0.94f, 0.86f));
        EditName.Label!.Value = "MB_CHANGE_NAME";
        m_level = m_window.Add(Widgets.Label("", Theme.BodySize, Theme.Accent, Text.HorizontalAlign.Left, "level"))
            .Span(new Vector2(0.06f, 0.58f), new Vector2(0.5f, 0.67f));
        m_rating = m_window.Add(Widgets.Label("", Theme.BodySize, Theme.Accent, Text.HorizontalAlign.Left, "rating"))
            .Span(new Vector2(0.5f, 0.58f), new Vector2(0.94f, 0.67f));
        var grid = m_window.Add(new GridLayout("statistics") { Columns = 2, CellSize = new Vector2(520, 70), Spacing = 12 })
            .Span(new Vector2(0.06f, 0.06f), new Vector2(0.96f, 0.56f));
        // Labels are created in the order of Lines, so m_lines[i] belongs to Lines[i]; Refresh
        // pairs them by index. Eight lines in two columns make four rows, 4 × 70 + 3 × 12 = 316
        // high, within the 400 that the span leaves of the 800 window.
        m_lines = [.. Lines.Select(line => grid.Add(Widgets.Label(line.Text, Theme.BodySize, Theme.Text, Text.HorizontalAlign.Left, line.Text)))];
        m_close = m_window.Add(new Button("×", "close") { Color = Theme.Secondary });
        m_close.Label!.Size = 44;
        m_close.Pin(new Vector2(1, 1), new Vector2(72, 72), new Vector2(-18, -24));
        // The name dialog stacks above this one, which stays open; a changed name comes back
        // through OnNameChanged.
        EditName.OnClick += () => NameDialog.Create().Show();
    }

    public static Template Template { get; } = CreateTemplate(TemplateName, () => new AccountDialog());

    public Button EditName { get; }

    public string ShownName => m_name.Value;

    /// <summary>
    /// Holds the tag even while its label is hidden because the tag stands in the name's place.
    /// </summary>
    public string ShownTag => m_tag.Value;

    /// <summary>The statistics' lines as the player reads them, in the order of <see cref="Lines"/>.</summary>
    public IEnumerable<string> ShownLines => m_lines.Select(line => line.DisplayedText);

    public string ShownRating => m_rating.DisplayedText;

    /// <summary>Wins over matches, 0 before the first match.</summary>
    public static float WinRatio(long wins, long matches) => matches == 0 ? 0 : (float)wins / matches;

    /// <summary>
    /// GetInstance can hand out the same dialog again, so the values are read anew on each push.
    /// </summary>
    protected override void Pushed() => Refresh();

    protected override void Compose()
    {
        PopsIn(m_window);
        GameObject.AddComponent(new DialogCloseButton(m_close));
        // Each text that Refresh passes to Localizer needs its component here; the title and the
        // button label already hold their text ids.
        foreach (Text text in m_lines.Concat([m_title, m_level, m_rating, EditName.Label!]))
            GameObject.AddComponent(new TextLocalizer(text));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        AccountSystem.OnNameChanged += Refresh;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The event is static, so a handler left on it would keep this dialog referenced and
        // refresh it after it was disabled.
        AccountSystem.OnNameChanged -= Refresh;
    }

    private void Refresh()
    {
        AccountSystem? account = AccountSystem.Instance;
        m_tag.Value = "#" + UserTag.Encode(NetClient.ClientID);
        // Without a name yet the tag is who the player is; it stands in the name's place, not twice.
        bool named = account?.PlayerName is { Length: > 0 };
        // A null account makes named false, so account is only dereferenced when it exists.
        m_name.Value = named ? account!.PlayerName : m_tag.Value;
        m_tag.SetActive(named);
        // Without an account system each statistic counts as 0, and the win ratio then shows 0%.
        long Stat(StatisticType type) => account?.GetStatistic(type) ?? 0;
        for (int i = 0; i < Lines.Length; i++)
        {
            // A null type marks the win ratio, the line computed from two statistics: 3 wins in 4
            // matches give 0.75, shown as "75%". The others get grouped digits, 12345 as "12,345".
            object value = Lines[i].Type is { } type
                ? Stat(type).ToString("N0", CultureInfo.InvariantCulture)
                : (WinRatio(Stat(StatisticType.Wins), Stat(StatisticType.Matches)) * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
            Localizer(m_lines[i]).SetTextAndArguments(Lines[i].Text, value);
        }
        Localizer(m_level).SetTextAndArguments(ExperienceBar.LevelText, XPLevels.Instance?.Level ?? 1);
        // Math.Round takes a half to the even neighbour, so 1234.5 shows as "1,234".
        Localizer(m_rating).SetTextAndArguments("MI_STAT_RATING", Math.Round(account?.Rating ?? 0).ToString("N0", CultureInfo.InvariantCulture));
    }

}
