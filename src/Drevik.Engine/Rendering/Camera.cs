using System.Numerics;

namespace Drevik.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward axis. The enabled camera with the highest
/// <see cref="Priority"/> draws the frame. Its projections work headless too (from the host's screen size).
/// </summary>
public sealed class Camera : Component
{
    private float m_fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => m_fieldOfView;
        set => m_fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 1000f;

    public Color ClearColor { get; set; } = new(38, 44, 56);

    public int Priority { get; set; }

    public float Aspect => Host.Screen.AspectRatio;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            Vector3 position = Transform.Position;
            return Matrix4x4.CreateLookAt(position, position + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(m_fieldOfView * MathF.PI / 180f, Aspect, NearClip, FarClip);

    /// <summary>
    /// Viewport position: x, y in 0..1 from the bottom left (outside that range off screen), z = distance in front
    /// of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, depth);
    }

    /// <summary>Screen pixels from the top left, z as in <see cref="WorldToViewportPoint"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        return new Vector3(v.X * Host.Screen.Width, (1f - v.Y) * Host.Screen.Height, v.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (top-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float x = screen.X / Math.Max(1, Host.Screen.Width) * 2f - 1f;
        float y = 1f - screen.Y / Math.Max(1, Host.Screen.Height) * 2f;
        float tan = MathF.Tan(m_fieldOfView * MathF.PI / 360f);
        Vector3 local = new(x * tan * Aspect, y * tan, -1f);
        return new Ray(Transform.Position, Transform.TransformDirection(local));
    }

    protected override void OnEnable() => Host.Rendering.Add(this);

    protected override void OnDisable() => Host.Rendering.Remove(this);
}
