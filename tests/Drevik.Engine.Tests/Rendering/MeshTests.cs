/*
 * Checks the geometry and the per-vertex data that Mesh builds. Combine must append its parts in
 * order with their placement, colour and glow; Faceted must give each triangle its own flat-shaded
 * vertices; the bevelled box must be a closed, outward-facing solid of the requested size. The
 * last tests check that bad arguments are refused with the right parameter name. Positions and
 * normals are compared with small tolerances where they are computed.
 */
using System.Numerics;
using Drevik.Engine.Rendering;

namespace Drevik.Engine.Tests.Rendering;

public sealed class MeshTests
{
    [Fact]
    public void Combine_PaintsEachPartsVertices_TintingColoursItAlreadyHas()
    {
        Mesh cube = Mesh.CreateCube();
        // Combining once gives this mesh colours of its own, so the second Combine has something
        // to tint.
        Mesh red = Mesh.Combine([new MeshPart(cube, Matrix4x4.Identity, new Color(200, 0, 0))]);

        Mesh pair = Mesh.Combine([
            new MeshPart(cube, Matrix4x4.CreateTranslation(2, 0, 0), new Color(10, 20, 30), Emission: 0.5f),
            new MeshPart(red, Matrix4x4.Identity, new Color(255, 255, 255, 128), Emission: 0.25f),
        ]);

        // Parts are appended in order, so the first n vertices belong to the green-blue cube and
        // the rest to the red one.
        int n = cube.Vertices.Length;
        Assert.Equal(2 * n, pair.Vertices.Length);
        Assert.All(pair.Colors![..n], c => Assert.Equal(new Color(10, 20, 30), c));
        // Tinting multiplies channel by channel: white keeps 200, 0, 0 as it is, and the tint's
        // alpha of 128 carries through.
        Assert.All(pair.Colors![n..], c => Assert.Equal(new Color(200, 0, 0, 128), c));
        Assert.Equal([.. Enumerable.Repeat(0.5f, n), .. Enumerable.Repeat(0.25f, n)], pair.Emissions!);
        Assert.Equal(cube.Vertices[0] + new Vector3(2, 0, 0), pair.Vertices[0]);
    }

    [Fact]
    public void Faceted_KeepsEveryTriangle_OnVerticesOfItsOwnAlongItsFace()
    {
        Mesh sphere = Mesh.Combine([new MeshPart(Mesh.CreateSphere(1f, 6, 8), Matrix4x4.Identity, Color.Red, 0.3f)]);

        Mesh faceted = sphere.Faceted();

        Assert.Equal(sphere.TriangleCount, faceted.TriangleCount);
        // Faceted vertices lie in triangle order, three to a triangle, so t indexes them directly,
        // while the shared vertices of the sphere are reached through its index list.
        for (int t = 0; t < faceted.Triangles.Length; t += 3)
        {
            Vector3 a = faceted.Vertices[t], b = faceted.Vertices[t + 1], c = faceted.Vertices[t + 2];
            Assert.Equal((sphere.Vertices[sphere.Triangles[t]], sphere.Vertices[sphere.Triangles[t + 1]]), (a, b));
            // Normalizing a cross product of zero length would give NaN and fail the comparison,
            // so such triangles are skipped first.
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f)
                continue; // a pole's sliver has no face to point along
            Vector3 face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.All(faceted.Normals[t..(t + 3)], normal => Assert.True(Vector3.Distance(face, normal) < 1e-5f, $"{normal} is not {face}"));
        }
        Assert.All(faceted.Colors!, c => Assert.Equal(Color.Red, c));
        Assert.All(faceted.Emissions!, e => Assert.Equal(0.3f, e));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0.1f, 1f)]
    [InlineData(0.48f, 0.5f, 0.28f, 0.05f, 0.72f)]
    [InlineData(0.2f, 0.8f, 0.2f, 0.04f, 0.6f)]
    // A bevel wider than the slab is cut back so that no face turns inside out.
    [InlineData(0.4f, 0.03f, 0.3f, 0.2f, 1f)]
    [InlineData(3f, 0.5f, 1.5f, 0.5f, 0.9f)]
    public void BevelledBox_IsClosed_FacesOutward_AndFillsItsBox(float x, float y, float z, float bevel, float taper)
    {
        var size = new Vector3(x, y, z);

        Mesh box = Mesh.CreateBevelledBox(size, bevel, taper);

        // Closed: every edge runs once each way, between two triangles facing opposite ways along it.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < box.Triangles.Length; t += 3)
        {
            for (int i = 0; i < 3; i++)
            {
                // Faces have their own copies of a corner, so edges are matched by position, not
                // by index. The modulo closes the triangle: after corners 0-1 and 1-2 comes 2-0.
                var edge = (Snap(box.Vertices[box.Triangles[t + i]]), Snap(box.Vertices[box.Triangles[t + (i + 1) % 3]]));
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        }
        // A hole leaves an edge with no reverse, giving (1, 0); a neighbour wound the wrong way
        // runs the same edge twice, giving (2, 0).
        Assert.All(edges, edge => Assert.Equal((1, 1), (edge.Value, edges.GetValueOrDefault((edge.Key.Item2, edge.Key.Item1)))));
        for (int t = 0; t < box.Triangles.Length; t += 3)
        {
            Vector3 a = box.Vertices[box.Triangles[t]], b = box.Vertices[box.Triangles[t + 1]], c = box.Vertices[box.Triangles[t + 2]];
            Vector3 cross = Vector3.Cross(b - a, c - a);
            Assert.True(cross.Length() > 1e-7f, $"triangle {t / 3} has no area");
            Vector3 face = Vector3.Normalize(cross);
            // The box is convex and centred on the origin, so an outward normal points the same
            // way as the vector from the origin to the triangle's centre.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"triangle {t / 3} faces inward");
            Assert.All(box.Triangles[t..(t + 3)], v => Assert.True(Vector3.Distance(face, box.Normals[v]) < 1e-4f, $"{box.Normals[v]} is not {face}"));
        }
        // Bevel and taper only cut into the box: its widest extent must still reach the full size
        // on each axis.
        Assert.True(Vector3.Distance(-size / 2f, box.Bounds.Min) < 1e-5f, $"{box.Bounds.Min}");
        Assert.True(Vector3.Distance(size / 2f, box.Bounds.Max) < 1e-5f, $"{box.Bounds.Max}");
    }

    [Theory]
    [InlineData(0f, 1f, "bevel")]
    [InlineData(0.1f, 0f, "taper")]
    [InlineData(0.1f, 1.2f, "taper")]
    public void BevelledBox_RefusesNoBevelOrAWiderBottom(float bevel, float taper, string parameter)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.CreateBevelledBox(Vector3.One, bevel, taper));

        Assert.Equal(parameter, error.ParamName);
    }

    /// <summary>
    /// Each case has just one array that does not match the three vertices, so the parameter name
    /// shows which check refused it.
    /// </summary>
    [Theory]
    [InlineData(2, 3, "colors")]
    [InlineData(3, 4, "emissions")]
    public void Constructor_RefusesColoursOrGlowsNotOnePerVertex(int colours, int emissions, string parameter)
    {
        Vector3[] vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];

        var error = Assert.Throws<ArgumentException>(() =>
            new Mesh(vertices, [0, 1, 2], colors: new Color[colours], emissions: new float[emissions]));

        Assert.Equal(parameter, error.ParamName);
    }

    /// <summary>
    /// Dictionary keys compare floats exactly, so rounding to four decimals lets corners that
    /// differ only by rounding error count as one.
    /// </summary>
    private static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
