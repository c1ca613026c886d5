using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using Vector2 = System.Numerics.Vector2;

namespace Drevik.Client.Match.Hook;

/// <summary>
/// Round the crosshair: a ring that shows the hook has an anchor in reach, and a red flash when the hook had nothing to
/// bite.
/// </summary>
public sealed class HookReticle : Component
{
    public const float ErrorSeconds = 0.35f;

    private static readonly Color s_ready = new(120, 255, 210, 150);
    private static readonly Color s_error = new(236, 64, 52, 230);

    private readonly Image m_ring;
    private float m_error;

    public HookReticle(Widget parent)
    {
        m_ring = parent.Add(new Image("hook ring") { Color = s_ready, Fill = Image.FillMode.Radial, InnerRadius = 0.8f, RaycastTarget = false })
            .Pin(new Vector2(0.5f), new Vector2(56, 56));
    }

    /// <summary>The ring shows; red while the refusal flashes.</summary>
    public bool RingShown => m_ring.ActiveSelf;

    public bool ErrorShown => m_error > 0f;

    protected override void OnEnable() => GrapplingHook.OnCantShoot += OnCantShoot;

    protected override void OnDisable() => GrapplingHook.OnCantShoot -= OnCantShoot;

    private void OnCantShoot(GrapplingHook hook) => m_error = ErrorSeconds;

    protected override void Update()
    {
        m_error = MathF.Max(0f, m_error - Time.DeltaTime);
        LocalPlayer? local = PlayerSystem.Instance?.LocalPlayer;
        bool ready = local != null && local.IsObserved && local.Hook.CanShoot && !local.Hook.IsActive;
        m_ring.SetActive(ready || m_error > 0f);
        m_ring.Color = m_error > 0f ? s_error : s_ready;
    }
}
