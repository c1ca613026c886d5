using System.Numerics;
using Drevik.Client.Progression;
using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Data.Texts;
using Drevik.Engine;
using Drevik.Engine.UI;
using Drevik.Protocol.Progression;
using Inventory = Drevik.Client.Progression.Inventory;
using Loadout = Drevik.Client.Progression.Loadout;

namespace Drevik.Client.UI;

/// <summary>
/// Choosing what to wear, slot by slot: each slot lists its default item and every item of its kind the player
/// owns, the worn one marked, new ones badged. Pressing an item selects it (and clears its New mark); pressing
/// it again, or Equip, asks the server to wear it, and the list follows once the server has answered.
/// </summary>
public sealed class LoadoutDialog : Dialog
{
    public const string TemplateName = "Dialogs/LoadoutDialog";

    /// <summary>The slots offered, in their tabs' order.</summary>
    public static readonly int[] Slots = [Loadout.SlotCharacter, Loadout.SlotHook, Loadout.SlotAvatar, Loadout.SlotAvatarFrame];

    private const string EquippedMark = "✓";

    private readonly Image m_window;
    private readonly Text m_title;
    private readonly ScrollList m_list;
    private readonly Button m_close;
    private readonly List<Button> m_tabs = [];
    private readonly List<(Button Button, Image Mark, string Path, int TypeID)> m_entries = [];
    private int? m_selected;

    public LoadoutDialog() : base("LoadoutDialog")
    {
        m_window = Widgets.Window(Root, new Vector2(1400, 900));
        m_title = m_window.Add(Widgets.Label("MT_CUSTOMIZE", Theme.TitleSize, Theme.Accent, name: "title"))
            .Span(new Vector2(0.05f, 0.9f), new Vector2(0.95f, 0.98f));
        m_title.Font = Theme.BoldFont;
        var tabs = m_window.Add(new HorizontalLayout("slots") { Spacing = 16 }).Span(new Vector2(0.04f, 0.79f), new Vector2(0.96f, 0.88f));
        foreach (int slot in Slots)
        {
            Button tab = tabs.Add(Widgets.SecondaryButton("slot " + slot));
            tab.Rect.SizeDelta = new Vector2(300, 0);
            int chosen = slot;
            tab.OnClick += () => ShowSlot(chosen);
            m_tabs.Add(tab);
        }
        m_list = m_window.Add(new ScrollList(new GridLayout("items") { CellSize = new Vector2(300, 150), Columns = 4, Spacing = 18 }, "items"))
            .Span(new Vector2(0.04f, 0.18f), new Vector2(0.96f, 0.77f));
        Equip = m_window.Add(Widgets.PrimaryButton("equip")).Pin(new Vector2(0.5f, 0), new Vector2(360, 96), new Vector2(0, 36));
        Equip.Label!.Value = "MB_EQUIP";
        Equip.OnClick += EquipSelected;
        m_close = m_window.Add(new Button("×", "close") { Color = Theme.Secondary });
        m_close.Label!.Size = 44;
        m_close.Pin(new Vector2(1, 1), new Vector2(72, 72), new Vector2(-18, -24));
    }

    public static Template Template { get; } = CreateTemplate(TemplateName, () => new LoadoutDialog());

    /// <summary>The slot whose items show.</summary>
    public int Slot { get; private set; } = Slots[0];

    public Button Equip { get; }

    /// <summary>The slots' tab badges, in the order of <see cref="Slots"/>.</summary>
    public IReadOnlyList<NotificationBadge> SlotBadges => GameObject.GetComponents<NotificationBadge>();

    /// <summary>The item types listed for the slot, in their order.</summary>
    public IEnumerable<int> Listed => m_entries.Select(entry => entry.TypeID);

    /// <summary>The item types listed with a New mark.</summary>
    public IEnumerable<int> Marked => m_entries.Where(entry => entry.Mark.ActiveSelf).Select(entry => entry.TypeID);

    public int? Selected => m_selected;

    /// <summary>
    /// What a slot offers: its default item first, then every distinct item of its kind the inventory holds, in
    /// the inventory's order.
    /// </summary>
    public static IReadOnlyList<CustomizationItemRow> ItemsFor(int slotID, Inventory? inventory)
    {
        SlotRow? slot = Array.Find(GameData.Slots, row => row.ID == slotID);
        var items = new List<CustomizationItemRow>();
        if (slot?.DefaultItem is { } fallback)
            items.Add(fallback);
        if (inventory == null || slot?.CompatibleWith == null)
            return items;
        foreach (Item held in inventory.Items.Values)
        {
            if (BaseItemRow.Get<CustomizationItemRow>(held.TypeID) is { } row && row.ItemType == slot.CompatibleWith && !items.Contains(row))
                items.Add(row);
        }
        return items;
    }

    /// <summary>Presses the listed entry of an item type: selects it, or equips it when it is selected already.</summary>
    public void Press(int typeID)
    {
        if (m_selected == typeID)
        {
            EquipSelected();
            return;
        }
        m_selected = typeID;
        Notifications.Instance?.Clear(InventoryNotifications.ItemPath(Slot, typeID));
        Refresh();
    }

    public void ShowSlot(int slot)
    {
        Slot = slot;
        m_selected = null;
        Rebuild();
    }

    protected override void Pushed() => ShowSlot(Slots[0]);

    protected override void Compose()
    {
        PopsIn(m_window);
        GameObject.AddComponent(new DialogCloseButton(m_close));
        GameObject.AddComponent(new TextLocalizer(m_title));
        GameObject.AddComponent(new TextLocalizer(Equip.Label!));
        for (int i = 0; i < Slots.Length; i++)
        {
            m_tabs[i].Label!.Value = Array.Find(GameData.Slots, row => row.ID == Slots[i])?.Name ?? "";
            GameObject.AddComponent(new TextLocalizer(m_tabs[i].Label!));
            GameObject.AddComponent(new NotificationBadge(m_tabs[i], [InventoryNotifications.SlotPath(Slots[i])]));
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Inventory.OnAdd += OnItem;
        Inventory.OnChange += OnItem;
        Inventory.OnRemove += OnItem;
        Inventory.OnReplaced += Rebuild;
        Loadout.OnChange += OnLoadoutChange;
        Notifications.Instance?.AddListener(InventoryNotifications.AllItemsPath, Refresh);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Inventory.OnAdd -= OnItem;
        Inventory.OnChange -= OnItem;
        Inventory.OnRemove -= OnItem;
        Inventory.OnReplaced -= Rebuild;
        Loadout.OnChange -= OnLoadoutChange;
        Notifications.Instance?.RemoveListener(InventoryNotifications.AllItemsPath, Refresh);
    }

    private void OnItem(Item item) => Rebuild();

    private void OnLoadoutChange(int slot, CustomizationItemRow? item)
    {
        if (slot == Slot)
            Rebuild();
    }

    private void EquipSelected()
    {
        if (m_selected is not { } typeID || typeID == Worn()?.ID)
            return;
        // A default item the player holds no stack of is asked for without an id.
        Loadout.Equip(Slot, Inventory.Instance?.FirstOrDefault(typeID));
    }

    private CustomizationItemRow? Worn() =>
        Loadout.Instance?.Get<CustomizationItemRow>(Slot) ?? Loadout.Get<CustomizationItemRow>(Slot, null);

    private void Rebuild()
    {
        foreach ((Button button, _, _, _) in m_entries)
            button.RemoveFromParent();
        m_entries.Clear();
        foreach (CustomizationItemRow item in ItemsFor(Slot, Inventory.Instance))
        {
            var button = new Button("", item.IDText ?? "item") { Color = Theme.Secondary };
            Text name = button.Add(Widgets.Label(Localization.Get(item.Name ?? ""), Theme.BodySize, Theme.Text, name: "name"))
                .Span(new Vector2(0.05f, 0.45f), new Vector2(0.95f, 0.95f));
            name.ShrinkToFit = true;
            name.RaycastTarget = false;
            Text detail = button.Add(Widgets.Label("", Theme.SmallSize, Theme.MutedText, name: "detail"))
                .Span(new Vector2(0.05f, 0.08f), new Vector2(0.95f, 0.45f));
            detail.RaycastTarget = false;
            Image mark = button.Add(new Image("new") { Fill = Image.FillMode.Radial, Color = NotificationLibrary.New.Color, RaycastTarget = false })
                .Pin(Vector2.One, new Vector2(30, 30), new Vector2(-8, -8));
            mark.Add(Widgets.Label(NotificationLibrary.New.Icon, Theme.SmallSize, Theme.Text, name: "icon")).Span(Vector2.Zero, Vector2.One);
            int typeID = item.ID;
            button.OnClick += () => Press(typeID);
            m_list.Content.Add(button);
            m_entries.Add((button, mark, InventoryNotifications.ItemPath(Slot, typeID), typeID));
        }
        Refresh();
    }

    /// <summary>Colours and marks the entries for the worn and the selected item and the New marks.</summary>
    private void Refresh()
    {
        int? worn = Worn()?.ID;
        for (int i = 0; i < m_tabs.Count; i++)
            m_tabs[i].Color = Slots[i] == Slot ? Theme.Accent : Theme.Secondary;
        foreach ((Button button, Image mark, string path, int typeID) in m_entries)
        {
            button.Color = typeID == m_selected ? Theme.Accent with { A = 160 } : Theme.Secondary;
            Text detail = button.Children.OfType<Text>().First(text => text.Name == "detail");
            string rarity = BaseItemRow.Get<CustomizationItemRow>(typeID)?.SubCategory is { } sub ? Localization.Get(sub) : "";
            detail.Value = typeID == worn ? EquippedMark + " " + Localization.Get("MI_EQUIPPED") : rarity;
            detail.Color = typeID == worn ? Theme.Accent : Theme.MutedText;
            mark.SetActive((Notifications.Instance?.Get(Notification.Type.New, [path]).Count ?? 0) > 0);
        }
        Equip.SetActive(m_selected is { } selected && selected != worn);
    }
}
