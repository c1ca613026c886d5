using System.Numerics;

namespace Drevik.Engine.Rendering;

/// <summary>
/// A band left behind by this object as it moves (projectile trails): each frame it records where the object is,
/// and a point fades away <see cref="Lifetime"/> seconds of game time after it was laid.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector3 Position, double Laid)> m_points = [];
    private Vector3[] m_drawn = [];
    private float[] m_ages = [];

    public TrailRenderer()
    {
        Shadows = ShadowMode.Off;
    }

    /// <summary>Seconds a point of the trail lasts.</summary>
    public float Lifetime { get; set; } = 0.5f;

    /// <summary>A new point is laid once the object has moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Width at the object (the newest end).</summary>
    public float StartWidth { get; set; } = 0.2f;

    /// <summary>Width at the oldest end.</summary>
    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public bool Additive { get; set; }

    /// <summary>How many points the trail has now, the object's current position included.</summary>
    public int PointCount => m_points.Count;

    /// <summary>Forgets the trail, e.g. after a teleport.</summary>
    public void Clear() => m_points.Clear();

    internal override bool IsTransparent => true;

    protected override void OnEnable()
    {
        base.OnEnable();
        m_points.Clear();
    }

    protected override void LateUpdate()
    {
        double now = Time.Time;
        int expired = 0;
        while (expired < m_points.Count && now - m_points[expired].Laid > Lifetime)
            expired++;
        m_points.RemoveRange(0, expired);
        Vector3 here = Transform.Position;
        // The newest point follows the object; it is left in place once the object is far enough from the one before.
        if (m_points.Count >= 2 && Vector3.Distance(m_points[^2].Position, m_points[^1].Position) < MinVertexDistance)
            m_points[^1] = (here, now);
        else if (m_points.Count == 0 || m_points[^1].Position != here)
            m_points.Add((here, now));
    }

    internal override void Draw(IRenderPass pass)
    {
        if (pass.IsShadowPass || m_points.Count < 2)
            return;
        if (m_drawn.Length < m_points.Count)
        {
            m_drawn = new Vector3[m_points.Count * 2];
            m_ages = new float[m_points.Count * 2];
        }
        double now = Time.Time;
        int count = m_points.Count;
        for (int i = 0; i < count; i++)
        {
            // Newest first, so fraction 0 is at the object.
            (Vector3 position, double laid) = m_points[count - 1 - i];
            m_drawn[i] = position;
            m_ages[i] = Math.Clamp((float)((now - laid) / Math.Max(Lifetime, 1e-3f)), 0f, 1f);
        }
        pass.BeginQuads(null, Additive);
        Strip.Draw(pass, m_drawn.AsSpan(0, count), m_ages.AsSpan(0, count), StartWidth, EndWidth, StartColor, EndColor);
        pass.EndQuads();
    }
}
