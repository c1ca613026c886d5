using System.Globalization;
using Drevik.Client.Services;
using Drevik.Client.UI;
using Drevik.Data.Texts;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using Vector2 = System.Numerics.Vector2;

namespace Drevik.Client.Match.Weapons;

/// <summary>
/// The observed character's weapons along the bottom of the screen, in slot order: each with its key, name and
/// ammunition, the one in hand lit, a cooldown ring while a long cooldown runs, and a swap mark on every slot while a
/// weapon on the ground is offered for one of them. Above them "out of ammunition" shows for a moment when the own
/// weapon in hand fires its last round, and as long as the own character holds nothing that can fire.
/// </summary>
public sealed class WeaponBar : Component
{
    /// <summary>
    /// The constructor builds this many slots and none are added later, so a weapon at index 7 or
    /// beyond has no place in the bar.
    /// </summary>
    public const int MaxSlots = 7;

    /// <summary>Cooldowns shorter than this are not worth a ring.</summary>
    public const float ShownCooldown = 0.25f;

    /// <summary>
    /// Distance from one slot's left edge to the next. A slot is 8 narrower, so 156 wide with a gap
    /// of 8 to its neighbour; three held weapons make a row of 492.
    /// </summary>
    private const int SlotPitch = 164;

    public const string OutOfAmmunitionText = "MI_OUT_OF_AMMO";

    /// <summary>How long the notice stays after the last round.</summary>
    public const float NoticeSeconds = 2f;

    private static readonly Color s_plate = new(12, 15, 24, 170);
    private static readonly Color s_lit = new(240, 166, 44, 230);
    /// <summary>
    /// Marks both ammunition at zero or below and health at 30 or below.
    /// </summary>
    private static readonly Color s_empty = new(236, 64, 52);

    private readonly Widget m_root;
    private readonly List<Slot> m_slots = [];
    private readonly Text m_notice;
    private float m_noticeLeft;
    /// <summary>
    /// Stands in while there is no Settings instance; kept static so that Update need not build the
    /// bindings every frame.
    /// </summary>
    private static readonly InputBinding[] s_defaultKeys = new Settings.KeyBindings().WeaponSlots;

    private bool m_swapMode;

    public WeaponBar(Widget parent)
    {
        m_root = parent.Add(new Widget("weapon bar") { BlocksRaycasts = false }).Pin(new Vector2(0.5f, 0f), new Vector2(MaxSlots * SlotPitch, 118), new Vector2(0, 20));
        for (int i = 0; i < MaxSlots; i++)
            m_slots.Add(new Slot(m_root, i));
        m_notice = parent.Add(Widgets.Label("", 34, s_empty, name: "out of ammunition")).Pin(new Vector2(0.5f, 0f), new Vector2(700, 50), new Vector2(0, 150));
        m_notice.Font = Theme.BoldFont;
        m_notice.OutlineWidth = 2f;
        m_notice.SetActive(false);
    }

    /// <summary>The out-of-ammunition notice as shown; empty while it is not.</summary>
    public string OutOfAmmunitionShown => m_notice.ActiveSelf ? m_notice.Value : "";

    /// <summary>What the slots show now: name, ammunition and whether it is in hand, for the held weapons in order.</summary>
    public IEnumerable<(string Name, string Ammo, bool Selected)> Shown =>
        m_slots.Where(slot => slot.Root.ActiveSelf).Select(slot => (slot.Name.Value, slot.Ammo.Value, slot.Lit.ActiveSelf));

    public bool SwapMode => m_swapMode;


    protected override void OnEnable()
    {
        LocalPlayer.OnPendingCollectable += OnPending;
        LocalPlayer.OnOutOfAmmunition += OnOutOfAmmunition;
    }

    protected override void OnDisable()
    {
        LocalPlayer.OnPendingCollectable -= OnPending;
        LocalPlayer.OnOutOfAmmunition -= OnOutOfAmmunition;
    }

    private void OnOutOfAmmunition(Weapon weapon) => m_noticeLeft = NoticeSeconds;

    private void OnPending(Data.Rows.CollectableRow? row) => m_swapMode = row != null;

    protected override void Update()
    {
        Player? observed = PlayerSystem.Instance?.Observed;
        m_root.SetActive(observed != null);
        m_noticeLeft = MathF.Max(0f, m_noticeLeft - Time.DeltaTime);
        bool noticed = observed is LocalPlayer local && (m_noticeLeft > 0f || !local.HasAmmunition);
        m_notice.SetActive(noticed);
        if (noticed && Localization.Get(OutOfAmmunitionText) is var notice && notice != m_notice.Value)
            m_notice.Value = notice;
        if (observed == null)
            return;

        int held = observed.Weapons.Count;
        InputBinding[] keys = Settings.Instance?.Keys.WeaponSlots ?? s_defaultKeys;
        for (int i = 0; i < m_slots.Count; i++)
        {
            Weapon? weapon = i < held ? WeaponSlots.At(observed, i) : null;
            m_slots[i].Show(weapon, observed.SelectedWeapon == weapon, m_swapMode && observed is LocalPlayer, i < keys.Length ? keys[i] : null);
        }
        // The row stays centred however many weapons are held.
        m_root.Rect.SizeDelta = new Vector2(Math.Max(1, held) * SlotPitch, 118);
    }

    /// <summary>
    /// Shortens number row keys, so "Digit1" becomes "1"; other bindings keep their own text, and
    /// no binding gives an empty label.
    /// </summary>
    private static string KeyName(InputBinding? key)
    {
        string name = key?.ToString() ?? "";
        return name.StartsWith("Digit", StringComparison.Ordinal) ? name["Digit".Length..] : name;
    }

    /// <summary>One held weapon's place in the bar. Its texts are set only when what they say changes, not every frame.</summary>
    private sealed class Slot
    {
        private InputBinding? m_key;
        private string? m_name;
        private int m_ammo = int.MinValue;

        /// <summary>
        /// Anchored to the bar's left edge at full height: slot 2 starts at 2 * 164 + 4 = 332 and
        /// ends at 488, and slot 3 starts at 496.
        /// </summary>
        public Slot(Widget bar, int index)
        {
            Root = bar.Add(new Widget("slot " + index) { BlocksRaycasts = false });
            Root.Rect.AnchorMin = new Vector2(0f, 0f);
            Root.Rect.AnchorMax = new Vector2(0f, 1f);
            Root.Rect.Pivot = new Vector2(0f, 0.5f);
            Root.Rect.SizeDelta = new Vector2(SlotPitch - 8, 0);
            Root.Rect.AnchoredPosition = new Vector2(index * SlotPitch + 4, 0);
            Lit = Root.Add(new Image("lit") { Color = s_lit, RaycastTarget = false }).Span(Vector2.Zero, Vector2.One);
            Lit.Rect.OffsetMin = new Vector2(-4, -4);
            Lit.Rect.OffsetMax = new Vector2(4, 4);
            Root.Add(new Image("plate") { Color = s_plate, RaycastTarget = false }).Span(Vector2.Zero, Vector2.One);
            Key = Root.Add(Widgets.Label("", 22, Theme.MutedText, Text.HorizontalAlign.Left, "key")).Span(new Vector2(0.06f, 0.7f), new Vector2(0.4f, 0.98f));
            Name = Root.Add(Widgets.Label("", 18, Theme.Text, name: "name")).Span(new Vector2(0f, 0.02f), new Vector2(1f, 0.34f));
            Name.Wrap = false;
            Ammo = Root.Add(Widgets.Label("", 44, Theme.Text, name: "ammo")).Span(new Vector2(0f, 0.3f), new Vector2(1f, 0.78f));
            Ammo.Font = Theme.BoldFont;
            Ring = Root.Add(new Image("cooldown") { Color = new Color(255, 255, 255, 70), Fill = Image.FillMode.Radial, RaycastTarget = false })
                .Pin(new Vector2(0.85f, 0.82f), new Vector2(30, 30));
            Swap = Root.Add(Widgets.Label("\u21c4", 28, Theme.Accent, name: "swap")).Pin(new Vector2(0.85f, 0.82f), new Vector2(34, 34));
        }

        public Widget Root { get; }
        public Image Lit { get; }
        public Text Key { get; }
        public Text Name { get; }
        public Text Ammo { get; }
        public Image Ring { get; }
        public Text Swap { get; }

        /// <summary>
        /// A null weapon hides the slot but leaves the remembered values alone; they still match
        /// the texts, so the next weapon rewrites only what differs.
        /// </summary>
        public void Show(Weapon? weapon, bool selected, bool swap, InputBinding? key)
        {
            Root.SetActive(weapon != null);
            if (weapon == null)
                return;
            Lit.SetActive(selected);
            if (key != m_key)
            {
                m_key = key;
                Key.Value = KeyName(key);
            }

            string name = weapon.Data.Name is { } id ? Localization.Get(id) : "";
            if (name != m_name)
            {
                m_name = name;
                Name.Value = name;
            }

            if (weapon.Ammo != m_ammo)
            {
                m_ammo = weapon.Ammo;
                Ammo.Value = weapon.Ammo.ToString(CultureInfo.InvariantCulture);
                Ammo.Color = weapon.Ammo <= 0 ? s_empty : Theme.Text;
            }

            float cooldown = weapon.Cooldown;
            // Tests the whole length of the cooldown, not what remains, so a long one keeps its
            // ring until it ends. The ring and the swap mark share one corner, hence the ring
            // gives way to the mark.
            Ring.SetActive(!swap && cooldown > 0f && weapon.CooldownLength > ShownCooldown);
            Ring.FillAmount = cooldown;
            Swap.SetActive(swap);
        }
    }
}
