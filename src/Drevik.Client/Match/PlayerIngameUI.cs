/*
 * ShowHealthChange only records the new health and adds a floating label; Tick does the animation.
 * m_health is the true value and m_shownHealth the value the pale trail still shows, and ShowBars
 * turns both into fill amounts. On a loss the coloured bar jumps at the next tick while the trail
 * drains after it; on a gain both jump together.
 */
using System.Globalization;
using System.Numerics;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;

namespace Drevik.Client.Match;

/// <summary>
/// The plate above a character: its name and a health bar on a scale of 100 that slides to the new value, with
/// each change floating up as a number that fades out.
/// </summary>
public sealed class PlayerIngameUI : Widget
{
    /// <summary>
    /// The health that fills the bar. Higher health is possible, as Player.OnHealth sets no upper
    /// limit, and shows as a full bar.
    /// </summary>
    public const float HealthScale = 100f;
    public const float Width = 150f;
    private const float BarHeight = 9f;
    /// <summary>
    /// Full bars per second: 2.5 × 100 is 250 health per second, so the trail of a loss of 50 is
    /// gone after 0.2 seconds.
    /// </summary>
    private const float BarSpeed = 2.5f;
    private const float NumberLife = 0.9f;
    private const float NumberRise = 46f;

    private static readonly Color BarBackground = new(16, 18, 24, 170);
    private static readonly Color Loss = new(255, 216, 96);
    private static readonly Color Gain = new(130, 255, 150);

    private readonly Text m_name;
    private readonly Image m_bar;
    private readonly Image m_trail;
    /// <summary>
    /// Age is the time since the label was added; a label leaves this list and the widget together.
    /// </summary>
    private readonly List<(Text Label, float Age)> m_numbers = [];
    private float m_health;
    private float m_shownHealth;

    public PlayerIngameUI(string playerName, float health) : base("NamePlate " + playerName)
    {
        BlocksRaycasts = false;
        Rect.AnchorMin = Rect.AnchorMax = Vector2.Zero;
        // The pivot in the middle of the bottom edge keeps the plate above the point it is placed
        // at, also when NamePlates scales it.
        Rect.Pivot = new Vector2(0.5f, 0f);
        Rect.SizeDelta = new Vector2(Width, 44f);
        // Equal from the start, so a new plate shows no trail.
        m_health = m_shownHealth = health;

        m_name = Add(new Text(playerName, "Name")
        {
            Size = 20f,
            Horizontal = Text.HorizontalAlign.Center,
            Wrap = false,
            OutlineWidth = 2f,
            OutlineColor = new Color(0, 0, 0, 200),
        });
        Place(m_name, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -26f), new Vector2(0, 0));
        Image background = Add(new Image("BarBack") { Color = BarBackground, RaycastTarget = false });
        // Two units larger than the bar on each side: it spans heights 0 to 13, the bar 2 to 11.
        Place(background, new Vector2(0.1f, 0), new Vector2(0.9f, 0), new Vector2(-2f, 0), new Vector2(2f, BarHeight + 4f));
        m_trail = Add(new Image("BarTrail") { Color = new Color(255, 255, 255, 150), RaycastTarget = false });
        // The same rectangle as the bar, so the trail stands out only where it is longer than the
        // bar.
        Place(m_trail, new Vector2(0.1f, 0), new Vector2(0.9f, 0), new Vector2(0, 2f), new Vector2(0, BarHeight + 2f));
        m_bar = Add(new Image("Bar") { RaycastTarget = false });
        Place(m_bar, new Vector2(0.1f, 0), new Vector2(0.9f, 0), new Vector2(0, 2f), new Vector2(0, BarHeight + 2f));
        ShowBars();
    }

    /// <summary>Whether the plate shows at all (hidden for the observed character).</summary>
    public bool Visible
    {
        get => ActiveSelf;
        set => SetActive(value);
    }

    /// <summary>The health the bar slides toward.</summary>
    public float Health => m_health;

    /// <summary>Changes still floating above the bar.</summary>
    public int FloatingNumbers => m_numbers.Count;

    public string PlayerName => m_name.Value;

    public Color Color => m_bar.Color;

    public void SetColor(Color color)
    {
        m_name.Color = color;
        m_bar.Color = color;
    }

    public void ShowHealthChange(float change, float health)
    {
        // Stored before the zero check, so a call without a change still corrects the bar.
        m_health = health;
        if (change == 0f)
            return;
        // A negative number brings its own sign: 12.6 becomes "+13", -7.4 becomes "-7".
        string value = (change > 0 ? "+" : "") + MathF.Round(change).ToString(CultureInfo.InvariantCulture);
        Text label = Add(new Text(value, "Change")
        {
            Size = 22f,
            Color = change < 0 ? Loss : Gain,
            Horizontal = Text.HorizontalAlign.Center,
            Wrap = false,
            OutlineWidth = 2f,
        });
        Place(label, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-40f, 0f), new Vector2(40f, 26f));
        m_numbers.Add((label, 0f));
    }

    /// <summary>Slides the bar and floats the numbers.</summary>
    protected override void Tick(float deltaTime)
    {
        float step = BarSpeed * HealthScale * deltaTime;
        // With a tick of 0.016 seconds the step is 4, so a drop from 100 to 60 shows 96, 92 and so
        // on; Max stops the trail at the true health.
        m_shownHealth = m_shownHealth > m_health ? MathF.Max(m_health, m_shownHealth - step) : m_health;
        ShowBars();
        // Backwards, so that RemoveAt shifts only entries already handled.
        for (int i = m_numbers.Count - 1; i >= 0; i--)
        {
            (Text label, float age) = m_numbers[i];
            age += deltaTime;
            if (age >= NumberLife)
            {
                label.RemoveFromParent();
                m_numbers.RemoveAt(i);
                continue;
            }
            float t = age / NumberLife;
            label.Rect.AnchoredPosition = new Vector2(0f, NumberRise * t);
            // Squaring keeps the number readable for longer: halfway through its life it has risen
            // 23 units and still has an alpha of 0.75.
            label.Alpha = 1f - t * t;
            // The tuple is a value copied out of the list, so the new age is lost unless it is
            // written back.
            m_numbers[i] = (label, age);
        }
    }

    private void ShowBars()
    {
        m_bar.FillAmount = Math.Clamp(m_health / HealthScale, 0f, 1f);
        m_trail.FillAmount = Math.Clamp(m_shownHealth / HealthScale, 0f, 1f);
    }

    /// <summary>
    /// Anchors are fractions of the parent, offsets the distances of the edges from them: 0.1 to
    /// 0.9 of a plate 150 wide gives a bar of 120.
    /// </summary>
    private static void Place(Widget widget, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        widget.Rect.AnchorMin = anchorMin;
        widget.Rect.AnchorMax = anchorMax;
        widget.Rect.OffsetMin = offsetMin;
        widget.Rect.OffsetMax = offsetMax;
    }
}
