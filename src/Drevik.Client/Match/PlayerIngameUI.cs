using System.Globalization;
using System.Numerics;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;

namespace Drevik.Client.Match;

/// <summary>
/// The plate above a character: its name, a health bar on a scale of 100 that slides to the new value and a
/// marker pointing at the head, all in the team's colour. Damage shown floats up as one number that fades out;
/// more damage while it floats adds to it instead of stacking a new one.
/// </summary>
public sealed class PlayerIngameUI : Widget
{
    public const float HealthScale = 100f;
    public const float Width = 150f;
    private const float BarHeight = 9f;
    private const float BarSpeed = 2.5f;
    private const float NumberLife = 1.2f;
    private const float NumberRise = 46f;

    private static readonly Color BarBackground = new(16, 18, 24, 170);
    private static readonly Color Loss = new(255, 216, 96);

    private readonly Text m_name;
    private readonly Image m_bar;
    private readonly Image m_trail;
    private readonly Text m_marker;
    private Text? m_number;
    private float m_numberAge;
    private float m_damage;
    private float m_health;
    private float m_shownHealth;

    public PlayerIngameUI(string playerName, float health) : base("NamePlate " + playerName)
    {
        BlocksRaycasts = false;
        Rect.AnchorMin = Rect.AnchorMax = Vector2.Zero;
        Rect.Pivot = new Vector2(0.5f, 0f);
        Rect.SizeDelta = new Vector2(Width, 44f);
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
        Place(background, new Vector2(0.1f, 0), new Vector2(0.9f, 0), new Vector2(-2f, 0), new Vector2(2f, BarHeight + 4f));
        m_trail = Add(new Image("BarTrail") { Color = new Color(255, 255, 255, 150), RaycastTarget = false });
        Place(m_trail, new Vector2(0.1f, 0), new Vector2(0.9f, 0), new Vector2(0, 2f), new Vector2(0, BarHeight + 2f));
        m_bar = Add(new Image("Bar") { RaycastTarget = false });
        Place(m_bar, new Vector2(0.1f, 0), new Vector2(0.9f, 0), new Vector2(0, 2f), new Vector2(0, BarHeight + 2f));
        // Under the bar, over the head: it keeps a distant character easy to find.
        m_marker = Add(new Text("▼", "Marker")
        {
            Size = 20f,
            Horizontal = Text.HorizontalAlign.Center,
            Wrap = false,
            OutlineWidth = 2f,
            OutlineColor = new Color(0, 0, 0, 200),
        });
        Place(m_marker, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-15f, -22f), new Vector2(15f, 0));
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

    /// <summary>The damage number floating above the bar, or none.</summary>
    public string? FloatingNumber => m_number?.Value;

    public string PlayerName => m_name.Value;

    public Color Color => m_bar.Color;

    public void SetColor(Color color)
    {
        m_name.Color = color;
        m_bar.Color = color;
        m_marker.Color = color;
    }

    /// <param name="change">The change of health, negative for damage.</param>
    /// <param name="health">The health after it.</param>
    /// <param name="showNumber">Whether a loss floats up as damage (it does for enemies of the observed player).</param>
    public void ShowHealthChange(float change, float health, bool showNumber)
    {
        m_health = health;
        if (!showNumber || change >= 0f)
            return;
        if (m_number == null)
        {
            m_damage = 0f;
            m_number = Add(new Text("", "Damage")
            {
                Size = 24f,
                Color = Loss,
                Horizontal = Text.HorizontalAlign.Center,
                Wrap = false,
                OutlineWidth = 2f,
            });
            Place(m_number, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-50f, 0f), new Vector2(50f, 28f));
        }
        m_damage -= change;
        m_number.Value = MathF.Round(m_damage).ToString(CultureInfo.InvariantCulture);
        m_numberAge = 0f;
    }

    /// <summary>Slides the bar and floats the numbers.</summary>
    protected override void Tick(float deltaTime)
    {
        float step = BarSpeed * HealthScale * deltaTime;
        m_shownHealth = m_shownHealth > m_health ? MathF.Max(m_health, m_shownHealth - step) : m_health;
        ShowBars();
        if (m_number == null)
            return;
        m_numberAge += deltaTime;
        if (m_numberAge >= NumberLife)
        {
            m_number.RemoveFromParent();
            m_number = null;
            return;
        }
        float t = m_numberAge / NumberLife;
        m_number.Rect.AnchoredPosition = new Vector2(0f, NumberRise * t);
        m_number.Alpha = 1f - t * t;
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
