/*
 * Builds a window with a grid of cards, one LevelButton for each row of GameData.Instances that is
 * enabled and has rules. The constructor makes the window, title and close button; Compose then
 * attaches the components that work on them and fills the grid in table order. The dialog keeps no
 * list of its own: Levels finds the buttons again through the components Compose added to the
 * GameObject.
 */
using System.Numerics;
using Drevik.Data;
using Drevik.Engine;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>
/// Every level that can be played, as a grid of cards: the practice ground and each arena in each of its modes.
/// Choosing one goes straight there (a developer entry: the server takes it only with its debug setting).
/// </summary>
public sealed class LevelSelectionDialog : Dialog
{
    public const string TemplateName = "Dialogs/LevelSelectionDialog";
    private const int Columns = 4;

    private static readonly Vector2 s_size = new(1720, 850);
    private static readonly Vector2 s_card = new(380, 300);
    private const float Gap = 24;

    private readonly Image m_window;
    private readonly Text m_title;
    private readonly Button m_close;

    public LevelSelectionDialog() : base("LevelSelectionDialog")
    {
        m_window = Widgets.Window(Root, s_size);
        m_title = m_window.Add(Widgets.Label("MT_LEVEL_SELECTION", Theme.TitleSize, Theme.Accent, name: "title"))
            .Span(new Vector2(0.05f, 0.87f), new Vector2(0.95f, 0.97f));
        m_title.Font = Theme.BoldFont;
        m_close = m_window.Add(new Button("×", "close") { Color = Theme.Secondary });
        m_close.Label!.Size = 44;
        m_close.Pin(new Vector2(1, 1), new Vector2(72, 72), new Vector2(-18, -24));
    }

    public static Template Template { get; } = CreateTemplate(TemplateName, () => new LevelSelectionDialog());

    public IReadOnlyList<LevelButton> Levels => GameObject.GetComponents<LevelButton>();

    protected override void Compose()
    {
        PopsIn(m_window);
        GameObject.AddComponent(new TextLocalizer(m_title));
        GameObject.AddComponent(new DialogCloseButton(m_close));
        Widget grid = m_window.Add(new Widget("levels")).Span(new Vector2(0, 0), new Vector2(1, 0.86f));
        int index = 0;
        foreach (Data.Rows.InstanceRow row in GameData.Instances.Where(row => row.Rules != null && row.Enabled))
        {
            var level = GameObject.AddComponent(new LevelButton(grid, row));
            int column = index % Columns, line = index / Columns;
            // Columns are centred on the grid's middle: the step is 380 + 24 = 404, so column 0
            // sits at -1.5 * 404 = -606 and column 3 at 606. Lines go down from the top edge by
            // 324 each.
            level.Button.Pin(new Vector2(0.5f, 1), s_card,
                new Vector2((column - (Columns - 1) / 2f) * (s_card.X + Gap), -Gap - line * (s_card.Y + Gap)));
            index++;
        }
    }
}
