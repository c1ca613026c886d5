using System.Numerics;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.UI;
using Drevik.Protocol.Progression;

namespace Drevik.Client.UI;

/// <summary>
/// What a reward bundle gave: one card per top-level entry with its item and amount (nested bundles are not
/// opened). From nine cards on the list scrolls, faded at its lower edge. It only shows: the inventory changes
/// through the item messages.
/// </summary>
public sealed class RewardsDialog : Dialog
{
    public const string TemplateName = "Dialogs/RewardsDialog";

    /// <summary>From this many cards on, the list scrolls.</summary>
    public const int ScrollingFrom = 9;

    /// <summary>Cards shown at most; a bundle naming more shows the first ones.</summary>
    public const int MaxTiles = 200;

    private const int Columns = 4;
    private static readonly Vector2 s_tile = new(260, 230);
    private const float Spacing = 24;
    private const float WindowWidth = 1240;
    private const float ListWidth = 0.88f * WindowWidth;

    private readonly Image m_window;
    private readonly Text m_title;
    private readonly GridLayout m_tiles;
    private readonly ScrollList m_list;
    private readonly Image m_fade;
    private readonly Button m_ok;

    public RewardsDialog() : base("RewardsDialog")
    {
        m_window = Widgets.Window(Root, new Vector2(WindowWidth, 820));
        m_title = m_window.Add(Widgets.Label("MT_REWARDS", Theme.TitleSize, Theme.Accent, name: "title"))
            .Span(new Vector2(0.05f, 0.86f), new Vector2(0.95f, 0.97f));
        m_title.Font = Theme.BoldFont;
        m_tiles = new GridLayout("tiles") { CellSize = s_tile, Columns = Columns, Spacing = Spacing };
        m_list = m_window.Add(new ScrollList(m_tiles, "rewards"))
            .Span(new Vector2(0.06f, 0.2f), new Vector2(0.94f, 0.84f));
        m_fade = m_window.Add(new Image("fade") { Color = Theme.Panel with { A = 200 }, RaycastTarget = false })
            .Span(new Vector2(0.06f, 0.2f), new Vector2(0.94f, 0.26f));
        m_ok = m_window.Add(Widgets.PrimaryButton("ok")).Pin(new Vector2(0.5f, 0), new Vector2(320, 96), new Vector2(0, 36));
        m_ok.Label!.Value = "MB_OK";
    }

    public static Template Template { get; } = CreateTemplate(TemplateName, () => new RewardsDialog());

    public IReadOnlyList<Widget> Tiles => m_list.Content.Children;

    public bool Scrolls => m_list.RaycastTarget;

    public static RewardsDialog Create(IReadOnlyList<BundleContent> content)
    {
        var dialog = GetInstance<RewardsDialog>();
        dialog.Fill(content);
        return dialog;
    }

    protected override void Compose()
    {
        PopsIn(m_window);
        GameObject.AddComponent(new DialogCloseButton(m_ok));
        GameObject.AddComponent(new TextLocalizer(m_title));
        GameObject.AddComponent(new TextLocalizer(m_ok.Label!));
    }

    private void Fill(IReadOnlyList<BundleContent> content)
    {
        foreach (Widget tile in m_list.Content.Children.ToArray())
            tile.RemoveFromParent();
        foreach (BundleContent entry in content.Take(MaxTiles))
        {
            // Every top-level entry is expected to carry an item; one without shows nothing.
            if (entry.Item is { } item)
                m_list.Content.Add(RewardTile.Create(BaseItemRow.Get<BaseItemRow>(item.TypeID), item.Count));
        }
        // A short row sits in the middle.
        int row = Math.Min(Columns, m_list.Content.Children.Count);
        m_tiles.Padding = new Padding(Math.Max(0, (ListWidth - row * s_tile.X - (row - 1) * Spacing) / 2), 0, 0, 0);
        bool scrolls = m_list.Content.Children.Count >= ScrollingFrom;
        m_list.RaycastTarget = scrolls;
        m_list.Offset = 0;
        m_fade.SetActive(scrolls);
    }
}
