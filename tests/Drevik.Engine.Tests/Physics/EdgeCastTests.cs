using System.Numerics;
using Drevik.Engine.Physics;
using Drevik.Engine.Rendering;

namespace Drevik.Engine.Tests.Physics;

/// <summary>Casts aimed exactly at the lines and corners where faces meet, where a gap would let hit scans through.</summary>
public sealed class EdgeCastTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public EdgeCastTests()
    {
        // A 4 × 4 floor of four quads (eight triangles) around x = 0, z = 0; its top is y = 0.
        Mesh quad = Mesh.CreatePlane(2, 2);
        Mesh grid = Mesh.Combine([
            (quad, Matrix4x4.CreateTranslation(-1, 0, -1)), (quad, Matrix4x4.CreateTranslation(1, 0, -1)),
            (quad, Matrix4x4.CreateTranslation(-1, 0, 1)), (quad, Matrix4x4.CreateTranslation(1, 0, 1)),
        ]);
        PhysicsScene.StaticShape(m_host, "Grid", Vector3.Zero, new MeshCollider { Mesh = grid });
        // Two 2 × 2 × 2 blocks with their tops at y = 2: a box collider at x = 10 and a cube mesh at x = 20.
        PhysicsScene.StaticShape(m_host, "Box", new Vector3(10, 1, 0), new BoxCollider { Size = new Vector3(2, 2, 2) });
        PhysicsScene.StaticShape(m_host, "MeshBox", new Vector3(20, 1, 0), new MeshCollider { Mesh = Mesh.CreateCube(2) });
        // A slope of two triangles rising along −Z, turned 30° about X, centred at x = 30.
        GameObject slope = PhysicsScene.StaticShape(m_host, "Slope", new Vector3(30, 0, 0), new MeshCollider { Mesh = Mesh.CreatePlane(4, 4) });
        slope.Transform.EulerAngles = new Vector3(30, 0, 0);
        m_host.Frame();
    }

    private PhysicsWorld World => m_host.Host.Physics;

    public void Dispose() => m_host.Dispose();

    // Straight down from y = 10 onto (x, z): the collider and the height of the hit.
    public static TheoryData<string, float, float, string, float> DownCases => new()
    {
        { "grid centre vertex, shared by six triangles", 0f, 0f, "Grid", 0f },
        { "grid edge between two quads", 1f, 0f, "Grid", 0f },
        { "grid edge between two quads, other axis", 0f, -1f, "Grid", 0f },
        { "diagonal shared inside a quad", 1f, 1f, "Grid", 0f },
        { "diagonal shared inside a quad, off centre", -1.5f, 0.5f, "Grid", 0f },
        { "grid vertex on the outer border", 2f, 0f, "Grid", 0f },
        { "grid outer corner", -2f, -2f, "Grid", 0f },
        { "box top edge", 9f, 0f, "Box", 2f },
        { "box top corner", 11f, -1f, "Box", 2f },
        { "cube mesh top edge", 19f, 0f, "MeshBox", 2f },
        { "cube mesh top corner", 21f, 1f, "MeshBox", 2f },
        { "cube mesh top diagonal", 20f, 0f, "MeshBox", 2f },
        { "slope diagonal", 30f, 0f, "Slope", 0f },
    };

    [Theory]
    [MemberData(nameof(DownCases))]
    public void Raycast_StraightDownOntoWhereFacesMeet_Hits(string where, float x, float z, string name, float height)
    {
        Assert.True(World.Raycast(new Vector3(x, 10, z), -Vector3.UnitY, out RaycastHit hit, 50f), $"missed the {where}");

        Assert.Equal(name, hit.GameObject.Name);
        Assert.Equal(height, hit.Point.Y, 3);
        Assert.Equal(10f - height, hit.Distance, 3);
        Assert.True(hit.Normal.Y > 0.8f, $"normal {hit.Normal} at the {where}");
    }

    // Slanted rays that graze an edge: from the side and above, aimed at a point on the edge itself.
    public static TheoryData<string, Vector3, Vector3, string> SlantedCases => new()
    {
        { "box edge from the side and above", new Vector3(9, 2, 0), new Vector3(-1, 1, 0), "Box" },
        { "box corner along the diagonal", new Vector3(9, 2, -1), new Vector3(-1, 1, -1), "Box" },
        { "cube mesh edge from the side and above", new Vector3(19, 2, 0), new Vector3(-1, 1, 0), "MeshBox" },
        { "grid edge at a low angle", new Vector3(1, 0, 0), new Vector3(-3, 1, 0.5f), "Grid" },
    };

    [Theory]
    [MemberData(nameof(SlantedCases))]
    public void Raycast_SlantedOntoAnEdge_HitsAtTheEdge(string where, Vector3 target, Vector3 back, string name)
    {
        Vector3 origin = target + Vector3.Normalize(back) * 5f;

        Assert.True(World.Raycast(origin, target - origin, out RaycastHit hit, 50f), $"missed the {where}");

        Assert.Equal(name, hit.GameObject.Name);
        Assert.Equal(5f, hit.Distance, 3);
        Assert.Equal(target, hit.Point, new VectorComparer(1e-3f));
    }

    [Theory]
    [InlineData(0f, 0f, "Grid", 0f)]
    [InlineData(1f, 1f, "Grid", 0f)]
    [InlineData(19f, 0f, "MeshBox", 2f)]
    [InlineData(9f, 0f, "Box", 2f)]
    public void SphereCast_StraightDownOntoWhereFacesMeet_RestsOnTop(float x, float z, string name, float height)
    {
        Assert.True(World.SphereCast(new Vector3(x, 10, z), 0.25f, -Vector3.UnitY, out RaycastHit hit, 50f));

        Assert.Equal(name, hit.GameObject.Name);
        Assert.Equal(10f - height - 0.25f, hit.Distance, 3);
        Assert.Equal(new Vector3(x, height, z), hit.Point, new VectorComparer(1e-3f));
    }

    [Fact]
    public void SphereCastAll_LandingOnAVertexOfSixTriangles_CountsTheMeshOnce()
    {
        var hits = new List<RaycastHit>();

        Assert.Equal(1, World.SphereCastAll(new Vector3(0, 10, 0), 0.25f, -Vector3.UnitY, hits, 50f));

        Assert.Equal("Grid", hits[0].GameObject.Name);
        Assert.Equal(9.75f, hits[0].Distance, 3);
    }
}
