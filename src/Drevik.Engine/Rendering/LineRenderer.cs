using System.Numerics;

namespace Drevik.Engine.Rendering;

/// <summary>
/// A line through a list of points, drawn as a camera-facing band (a hook's rope, a beam). Points are in world
/// space unless <see cref="UseWorldSpace"/> is off, then in this object's space.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector3> m_points = [];
    private Vector3[] m_drawn = [];

    public LineRenderer()
    {
        Shadows = ShadowMode.Off;
    }

    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Colours are added to what is behind (glowing beams) instead of blended over it.</summary>
    public bool Additive { get; set; }

    public float Width
    {
        set => (StartWidth, EndWidth) = (value, value);
    }

    public Color Color
    {
        set => (StartColor, EndColor) = (value, value);
    }

    public int PositionCount
    {
        get => m_points.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value < m_points.Count)
                m_points.RemoveRange(value, m_points.Count - value);
            while (m_points.Count < value)
                m_points.Add(m_points.Count > 0 ? m_points[^1] : Vector3.Zero);
        }
    }

    public Vector3 GetPosition(int index) => m_points[index];

    public void SetPosition(int index, Vector3 position) => m_points[index] = position;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        m_points.Clear();
        foreach (Vector3 p in positions)
            m_points.Add(p);
    }

    internal override bool IsTransparent => Additive || StartColor.A < 255 || EndColor.A < 255;

    internal override void Draw(IRenderPass pass)
    {
        if (pass.IsShadowPass || m_points.Count < 2)
            return;
        if (m_drawn.Length < m_points.Count)
            m_drawn = new Vector3[m_points.Count];
        Matrix4x4 world = Transform.WorldMatrix;
        for (int i = 0; i < m_points.Count; i++)
            m_drawn[i] = UseWorldSpace ? m_points[i] : Vector3.Transform(m_points[i], world);
        pass.BeginQuads(null, Additive);
        Strip.Draw(pass, m_drawn.AsSpan(0, m_points.Count), [], StartWidth, EndWidth, StartColor, EndColor);
        pass.EndQuads();
    }
}
