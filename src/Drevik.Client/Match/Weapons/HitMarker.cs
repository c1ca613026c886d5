using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using Vector2 = System.Numerics.Vector2;

namespace Drevik.Client.Match.Weapons;

/// <summary>
/// A slanted cross over the crosshair when the server confirms the observed player's shot: white and brief for a hit
/// (twice as long for a head shot), larger, red and longer for a kill. A kill outranks the hits that led to it.
/// </summary>
public sealed class HitMarker : Component
{
    public const float HitSeconds = 0.18f;
    public const float KillSeconds = 0.6f;

    private static readonly Color s_hit = new(255, 255, 255, 235);
    private static readonly Color s_kill = new(236, 64, 52, 245);

    private readonly Widget m_root;
    private readonly Image[] m_ticks = new Image[4];
    private float m_left;
    private float m_length;

    public HitMarker(Widget parent)
    {
        m_root = parent.Add(new Widget("hit marker") { BlocksRaycasts = false }).Pin(new Vector2(0.5f), new Vector2(100, 100));
        // Four ticks round an open middle, so the crosshair's dot stays visible through the marker.
        for (int i = 0; i < m_ticks.Length; i++)
            m_ticks[i] = m_root.Add(new Image("tick") { Rotation = 45f + 90f * i, RaycastTarget = false });
        m_root.SetActive(false);
    }

    public bool IsShowing => m_root.ActiveSelf;

    public bool ShowsKill { get; private set; }

    protected override void OnEnable()
    {
        HitFeedback.OnDealt += OnDealt;
        HitFeedback.OnKilled += OnKilled;
    }

    protected override void OnDisable()
    {
        HitFeedback.OnDealt -= OnDealt;
        HitFeedback.OnKilled -= OnKilled;
    }

    private void OnDealt(bool headShot)
    {
        float seconds = headShot ? HitSeconds * 2f : HitSeconds;
        if (ShowsKill && m_left > 0f)
            return;
        Show(false, seconds);
    }

    private void OnKilled() => Show(true, KillSeconds);

    private void Show(bool kill, float seconds)
    {
        ShowsKill = kill;
        m_left = m_length = seconds;
        float tick = kill ? 26f : 16f, gap = kill ? 18f : 14f, width = kill ? 6f : 4f;
        for (int i = 0; i < m_ticks.Length; i++)
        {
            // Each tick lies along its diagonal, its near end the gap away from the middle.
            float angle = (45f + 90f * i) * MathF.PI / 180f;
            float along = gap + tick / 2f;
            m_ticks[i].Color = kill ? s_kill : s_hit;
            m_ticks[i].Pin(new Vector2(0.5f), new Vector2(tick, width), new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * along);
        }
        m_root.SetActive(true);
        m_root.Alpha = 1f;
    }

    protected override void Update()
    {
        if (m_left <= 0f)
            return;
        m_left = MathF.Max(0f, m_left - Time.DeltaTime);
        m_root.Alpha = MathF.Min(1f, 2f * m_left / m_length);
        if (m_left > 0f)
            return;
        m_root.SetActive(false);
        ShowsKill = false;
    }
}
