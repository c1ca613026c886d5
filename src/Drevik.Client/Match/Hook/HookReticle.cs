using Drevik.Client.Match.Weapons;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using Vector2 = System.Numerics.Vector2;

namespace Drevik.Client.Match.Hook;

/// <summary>
/// Round the crosshair: a ring that shows the hook has an anchor in reach, a red flash when the hook had nothing to
/// bite, and a short cross when an own shot was confirmed as a hit.
/// </summary>
public sealed class HookReticle : Component
{
    public const float ErrorSeconds = 0.35f;
    public const float HitSeconds = 0.18f;

    private static readonly Color s_ready = new(120, 255, 210, 150);
    private static readonly Color s_error = new(236, 64, 52, 230);

    private readonly Image m_ring;
    private readonly Widget m_hit;
    private float m_error;
    private float m_hitLeft;

    public HookReticle(Widget parent)
    {
        m_ring = parent.Add(new Image("hook ring") { Color = s_ready, Fill = Image.FillMode.Radial, InnerRadius = 0.8f, RaycastTarget = false })
            .Pin(new Vector2(0.5f), new Vector2(56, 56));
        m_hit = parent.Add(new Widget("hit marker") { BlocksRaycasts = false }).Pin(new Vector2(0.5f), new Vector2(44, 44));
        foreach (float angle in (ReadOnlySpan<float>)[45f, 135f])
        {
            m_hit.Add(new Image("tick") { Color = Color.White, Rotation = angle, RaycastTarget = false })
                .Pin(new Vector2(0.5f), new Vector2(44, 4));
        }
        m_hit.SetActive(false);
    }

    /// <summary>The ring shows; red while the refusal flashes.</summary>
    public bool RingShown => m_ring.ActiveSelf;

    public bool ErrorShown => m_error > 0f;

    public bool HitShown => m_hitLeft > 0f;

    protected override void OnEnable()
    {
        GrapplingHook.OnCantShoot += OnCantShoot;
        HitFeedback.OnDealt += OnDealt;
    }

    protected override void OnDisable()
    {
        GrapplingHook.OnCantShoot -= OnCantShoot;
        HitFeedback.OnDealt -= OnDealt;
    }

    private void OnCantShoot(GrapplingHook hook) => m_error = ErrorSeconds;


    /// <summary>The server confirmed a hit of the observed player's shot; a head shot holds the cross longer.</summary>
    private void OnDealt(bool headShot) => m_hitLeft = headShot ? HitSeconds * 2f : HitSeconds;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        m_error = MathF.Max(0f, m_error - dt);
        m_hitLeft = MathF.Max(0f, m_hitLeft - dt);
        LocalPlayer? local = PlayerSystem.Instance?.LocalPlayer;
        bool ready = local != null && local.IsObserved && local.Hook.CanShoot && !local.Hook.IsActive;
        m_ring.SetActive(ready || m_error > 0f);
        m_ring.Color = m_error > 0f ? s_error : s_ready;
        m_hit.SetActive(m_hitLeft > 0f);
        m_hit.Alpha = MathF.Min(1f, m_hitLeft / HitSeconds);
    }
}
