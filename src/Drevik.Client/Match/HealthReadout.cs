using System.Globalization;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using Vector2 = System.Numerics.Vector2;

namespace Drevik.Client.Match;

/// <summary>
/// The observed character's health in the bottom left corner: a bar on the scale of 100 and the number beside it,
/// both red when little is left.
/// </summary>
public sealed class HealthReadout : Component
{
    /// <summary>At or below this the readout turns red.</summary>
    public const float Low = 30f;

    private static readonly Color s_plate = new(12, 15, 24, 170);
    private static readonly Color s_track = new(60, 64, 76, 200);
    private static readonly Color s_full = new(238, 241, 247);
    private static readonly Color s_low = new(236, 64, 52);

    private readonly Widget m_root;
    private readonly Image m_bar;
    private readonly Text m_value;
    private int m_shown = int.MinValue;

    public HealthReadout(Widget parent)
    {
        m_root = parent.Add(new Widget("health") { BlocksRaycasts = false }).Pin(Vector2.Zero, new Vector2(380, 90), new Vector2(30, 26));
        m_root.Add(new Image("plate") { Color = s_plate, RaycastTarget = false }).Span(Vector2.Zero, Vector2.One);
        Image track = m_root.Add(new Image("track") { Color = s_track, RaycastTarget = false }).Span(new Vector2(0.05f, 0.32f), new Vector2(0.62f, 0.68f));
        m_bar = track.Add(new Image("bar") { Fill = Image.FillMode.Horizontal, RaycastTarget = false }).Span(Vector2.Zero, Vector2.One);
        m_value = m_root.Add(Widgets.Label("", 52, s_full, Text.HorizontalAlign.Right, "value")).Span(new Vector2(0.64f, 0), new Vector2(0.95f, 1));
        m_value.Font = Theme.BoldFont;
        m_value.Wrap = false;
    }

    /// <summary>The number on show.</summary>
    public string Shown => m_value.Value;

    /// <summary>How much of the bar is filled, 0 to 1.</summary>
    public float Fill => m_bar.FillAmount;

    /// <summary>The bar's track, the whole length of a full bar.</summary>
    internal Widget Track => m_bar.Parent!;

    protected override void Update()
    {
        Player? observed = PlayerSystem.Instance?.Observed;
        m_root.SetActive(observed != null);
        if (observed == null)
            return;
        int health = (int)MathF.Ceiling(observed.Health);
        if (health == m_shown)
            return;
        m_shown = health;
        m_value.Value = health.ToString(CultureInfo.InvariantCulture);
        Color color = observed.Health <= Low ? s_low : s_full;
        m_value.Color = color;
        m_bar.Color = color;
        m_bar.FillAmount = Math.Clamp(observed.Health / PlayerIngameUI.HealthScale, 0f, 1f);
    }
}
