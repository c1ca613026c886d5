using Drevik.Client.UI;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using Vector2 = System.Numerics.Vector2;

namespace Drevik.Client.Match.Flags;

/// <summary>A pointer on screen at one flag (or, while the observed character carries it, at the base it must reach).</summary>
public sealed class FlagIndicator : Widget
{
    public const float Size = 46f;

    /// <summary>How far from the indicator's centre the arrow sits.</summary>
    private const float ArrowDistance = 34f;

    private readonly Image m_disc;
    private readonly Image m_banner;
    private readonly Image m_arrow;

    public FlagIndicator(CTFFlag flag) : base($"flag indicator {flag.Team}")
    {
        Flag = flag;
        BlocksRaycasts = false;
        this.Pin(Vector2.Zero, new Vector2(Size));
        m_disc = Add(new Image("disc") { Fill = Image.FillMode.Radial, RaycastTarget = false }).Span(Vector2.Zero, Vector2.One);
        Add(new Image("pole") { Color = new Color(236, 238, 244), RaycastTarget = false }).Pin(new Vector2(0.5f), new Vector2(3, 26), new Vector2(-7, 0));
        m_banner = Add(new Image("banner") { RaycastTarget = false }).Pin(new Vector2(0.5f), new Vector2(16, 11), new Vector2(2, 6));
        m_arrow = Add(new Image("arrow") { Rotation = 45f, RaycastTarget = false }).Pin(new Vector2(0.5f), new Vector2(12, 12));
        SetColor(TeamColors.Body(flag.Team));
    }

    public CTFFlag Flag { get; }

    /// <summary>The disc's colour: the flag's team, or green while it leads a carrier home.</summary>
    public Color Color => m_banner.Color;

    public bool ArrowShown => m_arrow.ActiveSelf;

    public void SetColor(Color color)
    {
        m_disc.Color = new Color(12, 15, 24, 170);
        m_banner.Color = color;
        m_arrow.Color = color;
    }

    /// <summary>Puts the indicator where <paramref name="placement"/> says.</summary>
    public void Place(IndicatorPlacement placement)
    {
        Rect.AnchorMin = Rect.AnchorMax = placement.Position;
        Rect.AnchoredPosition = Vector2.Zero;
        Alpha = placement.Alpha;
        m_arrow.SetActive(placement.Arrow);
        // The arrow points away from the screen's middle, the way toward the target.
        m_arrow.Rect.AnchoredPosition = -new Vector2(MathF.Cos(placement.ArrowRadians), MathF.Sin(placement.ArrowRadians)) * ArrowDistance;
    }
}
