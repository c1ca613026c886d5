using System.Collections.Concurrent;
using System.Numerics;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Match;

/// <summary>
/// The coloured parts of a model by the node that moves them (a leg, an arm, the body, the head with the aim), drawn
/// as one mesh whose vertices name their node: a draw per node cost six a character, twice a frame with the shadow
/// map. The mesh for a team colour is made once per style and shared by every character wearing it; the shadow is
/// cast by the bigger parts' boxes, which the shadow map's texels cannot tell from the rounded parts anyway.
/// </summary>
public sealed class ModelPartSet(CharacterStyle style)
{
    /// <summary>Parts thinner than this (bands, visors, antennas) cast no shadow of their own.</summary>
    private const float ShadowedThickness = 0.09f;

    private static readonly ConcurrentDictionary<(CharacterStyle Style, Color Team), Mesh> s_meshes = new();
    private static readonly ConcurrentDictionary<CharacterStyle, Mesh> s_shadows = new();

    private readonly List<Part> m_parts = [];

    /// <summary>A part at <paramref name="placement"/> in the space of node <paramref name="node"/> (1 and up); a team part wears the team's colour.</summary>
    public void Add(byte node, Mesh mesh, Matrix4x4 placement, Color color, float emission, bool team) =>
        m_parts.Add(new Part(node, mesh, placement, color, emission, team));

    /// <summary>The parts as one mesh, the team parts in <paramref name="team"/>.</summary>
    public Mesh Mesh(Color team) => s_meshes.GetOrAdd((style, team), key =>
        Engine.Rendering.Mesh.Combine(m_parts.Select(p => new MeshPart(p.Mesh, p.Placement, p.Team ? key.Team : p.Color, p.Emission, p.Node))));

    /// <summary>The boxes round the parts that are thick enough to cast a shadow, each moved by its node.</summary>
    public Mesh ShadowMesh() => s_shadows.GetOrAdd(style, _ => Engine.Rendering.Mesh.Combine(m_parts
        .Where(p => MathF.Min(p.Mesh.Bounds.Size.X, MathF.Min(p.Mesh.Bounds.Size.Y, p.Mesh.Bounds.Size.Z)) >= ShadowedThickness)
        .Select(p => new MeshPart(ModelMeshes.Box(p.Mesh.Bounds.Size), Matrix4x4.CreateTranslation(p.Mesh.Bounds.Center) * p.Placement,
            Color.White, 0f, p.Node))));

    private readonly record struct Part(byte Node, Mesh Mesh, Matrix4x4 Placement, Color Color, float Emission, bool Team);
}
