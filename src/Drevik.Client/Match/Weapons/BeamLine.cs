using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Match.Weapons;

/// <summary>
/// One line of a beam: evenly spaced points from the muzzle to where the shot stopped, each nudged sideways by up to
/// <see cref="Jitter"/> (a crackling arc) except the two ends, drawn glowing and thinning out as it fades.
/// </summary>
public sealed class BeamLine : Component
{
    private readonly List<Vector3> m_points = [];
    private LineRenderer m_line = null!;
    private float m_age;

    public float Width { get; init; } = 0.04f;

    public Color Color { get; init; } = Color.White;

    /// <summary>How far inner points stray from the straight line.</summary>
    public float Jitter { get; init; }

    /// <summary>Seconds until the line has faded out.</summary>
    public float Lifetime { get; init; } = 0.1f;

    /// <summary>The same seed for the same shot keeps its crackle alike on every client.</summary>
    public int Seed { get; init; } = 1;

    public IReadOnlyList<Vector3> Points => m_points;

    /// <summary>Lays the line over <paramref name="segments"/> + 1 points from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public void Lay(Vector3 start, Vector3 end, int segments)
    {
        m_points.Clear();
        var random = new Random(Seed);
        Vector3 along = end - start;
        Vector3 side = Vector3.Cross(along, Vector3.UnitY);
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitX;
        Vector3 up = along.LengthSquared() > 1e-8f ? Vector3.Normalize(Vector3.Cross(side, along)) : Vector3.UnitY;
        for (int i = 0; i <= segments; i++)
        {
            Vector3 point = start + along * ((float)i / segments);
            if (i > 0 && i < segments && Jitter > 0f)
                point += (side * (float)(random.NextDouble() * 2 - 1) + up * (float)(random.NextDouble() * 2 - 1)) * Jitter;
            m_points.Add(point);
        }
        m_line = GameObject.AddComponent(new LineRenderer { Additive = true });
        m_line.SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_points));
        Apply();
    }

    protected override void Update()
    {
        m_age += Time.DeltaTime;
        if (m_line != null)
            Apply();
    }

    private void Apply()
    {
        float left = 1f - Math.Clamp(m_age / Lifetime, 0f, 1f);
        m_line.Width = Width * (0.3f + 0.7f * left);
        m_line.Color = Color.WithAlpha(left * Color.A / 255f);
    }
}
