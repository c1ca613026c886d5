using System.Collections.Concurrent;
using System.Numerics;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Match;

/// <summary>
/// The parts of a model that move together under one node (a leg, an arm, the body, the head with the aim),
/// drawn as one mesh: each part is a draw of its own otherwise, twice a frame with the shadow map. The mesh for a
/// team colour is made once per style and shared by every character wearing it.
/// </summary>
public sealed class ModelNode(CharacterStyle style, string name)
{
    private static readonly ConcurrentDictionary<(CharacterStyle Style, string Node, Color Team), Mesh> s_meshes = new();

    private readonly List<Part> m_parts = [];

    public string Name => name;

    public int PartCount => m_parts.Count;

    /// <summary>A part at <paramref name="placement"/> in the node's space; a team part wears the team's colour.</summary>
    public void Add(Mesh mesh, Matrix4x4 placement, Color color, float emission, bool team) =>
        m_parts.Add(new Part(mesh, placement, color, emission, team));

    /// <summary>The node's parts as one mesh, its team parts in <paramref name="team"/>.</summary>
    public Mesh Mesh(Color team) => s_meshes.GetOrAdd((style, name, team), key =>
        Engine.Rendering.Mesh.Combine(m_parts.Select(p => new MeshPart(p.Mesh, p.Placement, p.Team ? key.Team : p.Color, p.Emission))));

    private readonly record struct Part(Mesh Mesh, Matrix4x4 Placement, Color Color, float Emission, bool Team);
}
