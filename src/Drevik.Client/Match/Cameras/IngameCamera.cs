using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Engine.Rendering;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Match.Cameras;

/// <summary>
/// The match camera: it sits at the observed character's eye and looks where it looks. The local character
/// moves in fixed steps, so its eye is blended between the last two steps for a smooth view at any frame rate.
/// The eye never goes into the arena: under a low ceiling the camera stays below it. When the observed character
/// dies the camera drops free and tumbles (see the partial on deaths).
/// </summary>
public sealed partial class IngameCamera : Component
{
    /// <summary>How much room the camera keeps from walls and ceilings: a little more than its near plane.</summary>
    public const float Radius = 0.15f;

    /// <summary>The middle of a character's body, above its feet: the camera is kept on this side of the arena.</summary>
    private const float BodyMiddle = 0.5f;

    private Player? m_tracked;
    private Vector3 m_previous;
    private Vector3 m_current;

    /// <summary>The camera has taken its place for this frame; what hangs on screen positions follows it.</summary>
    public event Action<Camera>? OnMoved;

    public Camera Camera { get; private set; } = null!;

    protected override void Awake()
    {
        Camera = GetComponent<Camera>() ?? AddComponent<Camera>();
        Camera.FieldOfView = FieldOfView;
        Camera.NearClip = 0.05f;
        Camera.FarClip = 1000f;
        SetUpBody();
    }

    protected override void OnEnable()
    {
        Host.OnFixedStepEnd += OnFixedStepEnd;
        ListenForDeaths(true);
    }

    protected override void OnDisable()
    {
        Host.OnFixedStepEnd -= OnFixedStepEnd;
        ListenForDeaths(false);
    }

    protected override void LateUpdate()
    {
        if (!IsTumbling && PlayerSystem.Instance?.Observed is { IsDestroyed: false } observed)
        {
            Transform eye = observed.CameraNode;
            Vector3 position = eye.Position;
            if (observed is LocalPlayer && observed == m_tracked)
                position = Vector3.Lerp(m_previous, m_current, Time.FixedStepBlend) + (position - m_current);
            Transform.SetPositionAndRotation(Clear(observed.Transform.Position + Vector3.UnitY * BodyMiddle, position), eye.Rotation);
        }
        Camera.FieldOfView = FieldOfView;
        OnMoved?.Invoke(Camera);
    }

    /// <summary>The player's setting, so a change in the match menu shows at once.</summary>
    private static float FieldOfView => Services.Settings.Instance?.FieldOfView ?? Services.Settings.DefaultFieldOfView;

    /// <summary>
    /// Where the camera goes for an eye at <paramref name="eye"/> of a body whose middle is at <paramref name="body"/>:
    /// the eye itself, or short of the first wall or ceiling between the two.
    /// </summary>
    public Vector3 Clear(Vector3 body, Vector3 eye)
    {
        Vector3 way = eye - body;
        float length = way.Length();
        if (length < 1e-4f)
            return eye;
        Vector3 direction = way / length;
        return Physics.SphereCast(body, Radius, direction, out RaycastHit hit, length, MatchLayers.World)
            ? body + direction * MathF.Max(0f, hit.Distance)
            : eye;
    }

    private void OnFixedStepEnd()
    {
        Player? observed = PlayerSystem.Instance?.Observed;
        if (observed is not LocalPlayer || observed.IsDestroyed)
        {
            m_tracked = null;
            return;
        }
        Vector3 eye = observed.CameraNode.Position;
        m_previous = observed == m_tracked ? m_current : eye;
        m_current = eye;
        m_tracked = observed;
    }
}
