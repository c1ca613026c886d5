using Drevik.Engine;
using Drevik.Engine.Rendering;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Match.Cameras;

/// <summary>
/// The match camera: it sits at the observed character's eye and looks where it looks. The local character
/// moves in fixed steps, so its eye is blended between the last two steps for a smooth view at any frame rate.
/// </summary>
public sealed class IngameCamera : Component
{
    public const float FieldOfView = 72f;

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
    }

    protected override void OnEnable() => Host.OnFixedStepEnd += OnFixedStepEnd;

    protected override void OnDisable() => Host.OnFixedStepEnd -= OnFixedStepEnd;

    protected override void LateUpdate()
    {
        if (PlayerSystem.Instance?.Observed is { IsDestroyed: false } observed)
        {
            Transform eye = observed.CameraNode;
            Vector3 position = eye.Position;
            if (observed is LocalPlayer && observed == m_tracked)
                position = Vector3.Lerp(m_previous, m_current, Time.FixedStepBlend) + (position - m_current);
            Transform.SetPositionAndRotation(position, eye.Rotation);
        }
        OnMoved?.Invoke(Camera);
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
