/*
 * Checks the arena meshes on two blocks: with solids given, a large face is cut into cells and
 * shaded darker by the wall; without them, faces stay uncut and uncoloured.
 */
using System.Numerics;
using Drevik.Client.Match;
using Drevik.Data.Arenas;
using Drevik.Data.Arenas.Geometry;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Tests.Match;

public sealed class ArenaSurfacesTests
{
    // A floor 12 m wide with a wall 2 m thick standing on it along x = 0.
    private static readonly Block s_floor = new() { Center = new Vector3(0, -0.5f, 0), Size = new Vector3(12, 1, 12), Material = "yard" };
    /// <summary>
    /// Spans x -1 to 1 and stands on the floor's top at y = 0, so the floor's edge at x = 6 is 5 m
    /// clear of it.
    /// </summary>
    private static readonly Block s_wall = new() { Center = new Vector3(0, 2, 0), Size = new Vector3(2, 4, 12), Material = "brick" };

    [Fact]
    public void Floor_IsCutIntoCells_AndDarkestAtTheFootOfTheWall()
    {
        var solids = new ArenaGeometry([s_floor, s_wall]);
        BlockFace top = BlockMesh.Faces(s_floor).Single(face => face.Normal == Vector3.UnitY);

        Mesh mesh = ArenaSurfaces.Faces([top], solids);

        Assert.True(mesh.TriangleCount >= 2 * 4 * 4, $"{mesh.TriangleCount} triangles for 12 m by 12 m");
        // Red of the vertex nearest to (x, z = 0).
        byte Light(float x) => mesh.Colors![Enumerable.Range(0, mesh.Vertices.Length)
            .OrderBy(i => MathF.Abs(mesh.Vertices[i].X - x) + MathF.Abs(mesh.Vertices[i].Z)).First()].R;
        // Bytes subtract as int, so nothing wraps: with 255 at the edge, the wall's foot must be
        // below 155.
        Assert.True(Light(0f) < Light(6f) - 100, $"at the wall {Light(0f)}, at the edge {Light(6f)}");
        Assert.Equal(255, Light(6f));
        // The edge lines run round the whole face, not round each cell.
        Assert.All(mesh.Uvs, uv => Assert.InRange(uv.X, 0f, 1f));
        Assert.Equal(2, mesh.Uvs.Select(uv => uv.X).Where(u => u is 0f or 1f).Distinct().Count());
    }

    [Fact]
    public void WithoutSolids_EachFaceKeepsItsCorners_AndNoColours()
    {
        Mesh mesh = ArenaSurfaces.Faces(BlockMesh.Faces(s_wall), solids: null);

        // Six faces with four corners each give 24 vertices: none shared, none added by cutting.
        Assert.Equal(6 * 4, mesh.Vertices.Length);
        Assert.Null(mesh.Colors);
    }
}
