/*
 * Checks the per-vertex data of meshes: how combining parts lays out and colours their vertices,
 * how faceting splits shared vertices, and which array lengths the constructor refuses.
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
        // Combining once gives this mesh colours of its own, which the second Combine then has to
        // tint rather than replace.
        Mesh red = Mesh.Combine([new MeshPart(cube, Matrix4x4.Identity, new Color(200, 0, 0))]);

        Mesh pair = Mesh.Combine([
            new MeshPart(cube, Matrix4x4.CreateTranslation(2, 0, 0), new Color(10, 20, 30), Emission: 0.5f),
            new MeshPart(red, Matrix4x4.Identity, new Color(255, 255, 255, 128), Emission: 0.25f),
        ]);

        // Parts are laid out in the order given, so the first n vertices are the plain cube's and
        // the rest the red one's.
        int n = cube.Vertices.Length;
        Assert.Equal(2 * n, pair.Vertices.Length);
        Assert.All(pair.Colors![..n], c => Assert.Equal(new Color(10, 20, 30), c));
        // Tinting multiplies channel by channel: 200 × 255 / 255 stays 200, and alpha becomes 255
        // × 128 / 255 = 128.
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
        for (int t = 0; t < faceted.Triangles.Length; t += 3)
        {
            // Reads the vertices by position, as each triangle owns three consecutive ones in the
            // source's triangle order.
            Vector3 a = faceted.Vertices[t], b = faceted.Vertices[t + 1], c = faceted.Vertices[t + 2];
            Assert.Equal((sphere.Vertices[sphere.Triangles[t]], sphere.Vertices[sphere.Triangles[t + 1]]), (a, b));
            // The cross product's length is twice the area, and normalising one close to zero
            // gives no usable direction.
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f)
                continue; // a pole's sliver has no face to point along
            Vector3 face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.All(faceted.Normals[t..(t + 3)], normal => Assert.True(Vector3.Distance(face, normal) < 1e-5f, $"{normal} is not {face}"));
        }
        Assert.All(faceted.Colors!, c => Assert.Equal(Color.Red, c));
        Assert.All(faceted.Emissions!, e => Assert.Equal(0.3f, e));
    }

    [Theory]
    [InlineData(2, 3, "colors")]
    [InlineData(3, 4, "emissions")]
    public void Constructor_RefusesColoursOrGlowsNotOnePerVertex(int colours, int emissions, string parameter)
    {
        // Three vertices, and each row gets just one length wrong, so the parameter name shows
        // which check refused it.
        Vector3[] vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];

        var error = Assert.Throws<ArgumentException>(() =>
            new Mesh(vertices, [0, 1, 2], colors: new Color[colours], emissions: new float[emissions]));

        Assert.Equal(parameter, error.ParamName);
    }
}
