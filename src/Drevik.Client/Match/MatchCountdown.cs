using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using Drevik.Net;
using Vector2 = System.Numerics.Vector2;

namespace Drevik.Client.Match;

/// <summary>
/// Counts the last whole seconds toward a moment on the server clock: a ring in the team's colour and each
/// new number popping in large and settling, gone when the moment comes.
/// </summary>
public sealed class MatchCountdown : Component
{
    private const float PopSeconds = 0.35f;

    private readonly Widget m_root;
    private readonly Image m_ring;
    private readonly Text m_number;
    private NanoTime m_target;
    private float m_popAge = PopSeconds;

    /// <param name="parent">Where the countdown shows.</param>
    /// <param name="size">Its square size in canvas units.</param>
    public MatchCountdown(Widget parent, float size)
    {
        m_root = parent.Add(new Widget("countdown") { BlocksRaycasts = false });
        m_ring = m_root.Add(new Image("ring") { Fill = Image.FillMode.Radial, InnerRadius = 0.86f, RaycastTarget = false })
            .Span(Vector2.Zero, Vector2.One);
        m_number = m_root.Add(Widgets.Label("", size * 0.6f, Theme.Text, name: "number")).Span(Vector2.Zero, Vector2.One);
        m_number.Font = Theme.BoldFont;
        m_number.Wrap = false;
        m_number.OutlineWidth = 3f;
        m_number.OutlineColor = new Color(0, 0, 0, 170);
        m_root.Rect.SizeDelta = new Vector2(size);
        m_root.SetActive(false);
    }

    /// <summary>The widget to place.</summary>
    public Widget Root => m_root;

    public bool IsShowing => m_root.ActiveSelf;

    /// <summary>The number on show, 0 when none.</summary>
    public int Shown { get; private set; }

    /// <summary>Starts counting toward <paramref name="target"/>, the ring in the colour of <paramref name="team"/>.</summary>
    public void Prepare(int team, NanoTime target)
    {
        m_target = target;
        m_ring.Color = TeamColors.Body(team).WithAlpha(0.9f);
        Shown = 0;
        m_root.SetActive(true);
        Update();
    }

    public void Hide()
    {
        Shown = 0;
        m_root.SetActive(false);
    }

    protected override void Update()
    {
        if (!IsShowing)
            return;
        double left = (m_target - NetClient.FrameTime).AsSeconds;
        int n = (int)Math.Ceiling(left);
        m_ring.FillAmount = (float)(left - Math.Floor(left));
        if (n != Shown)
        {
            if (n <= 0)
            {
                Hide();
                return;
            }
            Shown = n;
            m_number.Value = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            m_popAge = 0f;
        }
        m_popAge += Time.DeltaTime;
        float t = Math.Min(1f, m_popAge / PopSeconds);
        m_number.Rect.Scale = new Vector2(1f + 0.6f * (1f - t) * (1f - t));
        m_number.Alpha = 0.4f + 0.6f * t;
    }
}
