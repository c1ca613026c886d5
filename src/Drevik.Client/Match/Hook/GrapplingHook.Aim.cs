using Drevik.Client.Services;
using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Gameplay;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Match.Hook;

public sealed partial class GrapplingHook
{
    private Vector3? m_hitPoint;
    private float m_distToTarget;

    /// <summary>The anchor the local hook would bite now, or none.</summary>
    public Vector3? AimPoint => m_hitPoint;

    /// <summary>There is an anchor in reach of the hook node.</summary>
    public bool CanShoot => m_hitPoint != null && m_distToTarget < Config.HookMaxDistance;

    /// <summary>
    /// After everything moved this frame: the local hook looks for its anchor and lets go near the end of a reel;
    /// every hook's rope follows its character.
    /// </summary>
    protected override void LateUpdate()
    {
        if (m_isLocal)
        {
            FindAim();
            ReleaseAtAnchor();
        }
        m_hookVisual?.DrawRope(RopeStart, taut: IsReeling);
        if (m_reelSFX != null)
            m_reelSFX.Position = Transform.Position;
    }

    /// <summary>
    /// The view ray against the arena first; when it finds nothing in reach, ever wider spheres further out along
    /// the view, the first of them that touches something hookable giving the anchor.
    /// </summary>
    private void FindAim()
    {
        float maxDistance = Config.HookMaxDistance;
        m_hitPoint = null;
        Transform eye = m_player.CameraNode;
        Vector3 origin = eye.Position;
        Vector3 forward = eye.Forward;
        if (Physics.Raycast(origin, forward, out RaycastHit hit, maxDistance, EnvironmentMask))
        {
            m_hitPoint = hit.Point;
            m_hitWasCollectable = false;
        }
        else
        {
            foreach (HookProbe probe in m_hookTestData)
            {
                if (Physics.SphereCast(origin + forward * probe.Distance, probe.Radius, forward, out hit,
                        maxDistance - probe.Distance, HookableMask))
                {
                    m_hitPoint = hit.Point;
                    m_hitWasCollectable = hit.GameObject.Layer == MatchLayers.Collectable;
                    break;
                }
            }
        }

        if (m_hitPoint is { } point)
        {
            m_distToTarget = Vector3.Distance(m_player.HookNode.Position, point);
            m_hitIndicator?.Place(point, MathF.Tan(HelperAngularSize * MathF.PI / 180f) * Vector3.Distance(origin, point));
        }
        if (m_hitIndicator != null)
            m_hitIndicator.Visible = CanShoot && (Settings.Instance?.HookHelper ?? true);
    }

    /// <summary>
    /// Where the rope leaves the character: its hook node; seen through its own eyes, a point low on the left of the
    /// view, so the rope does not stand up through the middle of the screen.
    /// </summary>
    public Vector3 RopeStart => m_player.IsObserved
        ? m_player.CameraNode.TransformPoint(FirstPersonRopeStart)
        : m_player.HookNode.Position;

    private static readonly Vector3 FirstPersonRopeStart = new(-0.28f, -0.26f, -0.45f);

    private void ReleaseAtAnchor()
    {
        if (!IsReeling || !HookMotion.HasArrived(m_rigidBody.Position, PullPoint))
            return;
        DisengageHookLocal();
        OnReachedAnchor?.Invoke();
    }
}
