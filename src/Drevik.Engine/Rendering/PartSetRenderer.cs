using System.Numerics;

namespace Drevik.Engine.Rendering;

/// <summary>
/// Draws a model whose pieces move apart (limbs, a turning head) in one call: each vertex of <see cref="Mesh"/>
/// names the transform of <see cref="Parts"/> that places it (see <see cref="Mesh.Parts"/>), the others stay at this
/// object. A draw costs more than the triangles of a small model, so a dozen characters are a dozen draws instead of
/// six dozen, and a simpler <see cref="ShadowMesh"/> may stand in for the shadow.
/// </summary>
public sealed class PartSetRenderer : Renderer
{
    private readonly Matrix4x4[] m_matrices = new Matrix4x4[Mesh.MaxParts];
    private Transform[] m_parts = [];

    public Mesh? Mesh { get; set; }

    /// <summary>Drawn into the shadow map instead of <see cref="Mesh"/>; none casts the mesh itself.</summary>
    public Mesh? ShadowMesh { get; set; }

    public Material Material { get; set; } = new();

    /// <summary>Per-object tint multiplied with the material colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>0..1 of white over the whole model, as a hit flashes it.</summary>
    public float Flash { get; set; }

    /// <summary>Where the whole model may reach in this object's space, however its parts move; for culling.</summary>
    public BoundingBox Bounds { get; set; }

    /// <summary>The transforms that move parts 1, 2, … of the mesh.</summary>
    public IReadOnlyList<Transform> Parts
    {
        get => m_parts;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Count > Mesh.MaxParts)
                throw new ArgumentException($"At most {Mesh.MaxParts} parts move separately.", nameof(value));
            m_parts = [.. value];
        }
    }

    internal override bool IsTransparent => Material.Color.A < 255 || Color.A < 255;

    internal override void Draw(IRenderPass pass)
    {
        Mesh? mesh = pass.IsShadowPass ? ShadowMesh ?? Mesh : Mesh;
        if (mesh == null)
            return;
        for (int i = 0; i < m_parts.Length; i++)
            m_matrices[i] = m_parts[i].WorldMatrix;
        pass.DrawParts(mesh, Material, Material.Color * Color, Transform.WorldMatrix, Bounds, m_matrices.AsSpan(0, m_parts.Length), Flash);
    }
}
