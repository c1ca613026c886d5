/*
 * Checks the arena's geometry queries against distances, normals and flight times worked out by
 * hand or from the equations of motion. Shape builds a block centred on the origin, so a size of 2
 * puts its sides at -1 and 1 and the expected numbers can be read off directly. The tests cover
 * single rays, the nearest of several blocks, points inside solids, thrown arcs with and without
 * drag, and the faces that BlockMesh builds.
 */
using System.Numerics;
using Drevik.Data.Arenas;
using Drevik.Data.Arenas.Geometry;

namespace Drevik.Data.Tests.Arenas;

public sealed class ArenaGeometryTests
{
    /// <summary>
    /// Rotation is in degrees about the x, y and z axes and defaults to none.
    /// </summary>
    private static Block Shape(BlockShape shape, Vector3 size, Vector3 rotation = default) =>
        new() { Shape = shape, Center = Vector3.Zero, Size = size, Rotation = rotation, Material = "m" };

    /// <summary>
    /// Half the diagonal of a 2 x 2 square: a box turned by 45 degrees reaches this far toward the
    /// ray, so it is hit at 5 - 1.414 instead of 4.
    /// </summary>
    private static readonly float s_diagonal = MathF.Sqrt(2f);

    /// <summary>
    /// A null distance means the ray must miss; a null normal means it is not compared, as on the
    /// box edge, where two faces meet. An unturned wedge of size 2 has its slope along y = z, low
    /// at z -1 and high at z 1. A ray from y 5 at z -0.5 thus travels 5.5, and 4.5 once the wedge
    /// is turned round. A ray that starts inside reports distance 0 and a normal pointing back
    /// against it.
    /// </summary>
    public static TheoryData<string, Block, Vector3, Vector3, float?, Vector3?> Rays => new()
    {
        { "box side", Shape(BlockShape.Box, new(2, 2, 2)), new(-5, 0, 0), Vector3.UnitX, 4f, -Vector3.UnitX },
        { "box top from above", Shape(BlockShape.Box, new(2, 2, 2)), new(0.9f, 5, -0.9f), -Vector3.UnitY, 4f, Vector3.UnitY },
        { "box passed by", Shape(BlockShape.Box, new(2, 2, 2)), new(-5, 1.1f, 0), Vector3.UnitX, null, null },
        { "box behind the ray", Shape(BlockShape.Box, new(2, 2, 2)), new(5, 0, 0), Vector3.UnitX, null, null },
        { "ray starting inside", Shape(BlockShape.Box, new(2, 2, 2)), new(0.5f, 0, 0), Vector3.UnitX, 0f, -Vector3.UnitX },
        { "box turned on its edge", Shape(BlockShape.Box, new(2, 2, 2), new(0, 45, 0)), new(-5, 0, 0), Vector3.UnitX,
            5f - s_diagonal, null },
        { "long box tipped forward", Shape(BlockShape.Box, new(2, 8, 2), new(90, 0, 0)), new(0, 0, -10), Vector3.UnitZ,
            6f, -Vector3.UnitZ },
        { "ramp low end", Shape(BlockShape.Wedge, new(2, 2, 2)), new(0, 5, -0.5f), -Vector3.UnitY, 5.5f,
            Vector3.Normalize(new(0, 1, -1)) },
        { "ramp high end", Shape(BlockShape.Wedge, new(2, 2, 2)), new(0, 5, 0.9f), -Vector3.UnitY, 4.1f, null },
        { "ramp back wall", Shape(BlockShape.Wedge, new(2, 2, 2)), new(0, 0.5f, 5), -Vector3.UnitZ, 4f, Vector3.UnitZ },
        { "ramp turned round", Shape(BlockShape.Wedge, new(2, 2, 2), new(0, 180, 0)), new(0, 5, -0.5f), -Vector3.UnitY,
            4.5f, Vector3.Normalize(new(0, 1, 1)) },
        { "level ray meeting the slope", Shape(BlockShape.Wedge, new(2, 2, 2)), new(0, 0, -5), Vector3.UnitZ, 5f,
            Vector3.Normalize(new(0, 1, -1)) },
        { "cylinder side", Shape(BlockShape.Cylinder, new(2, 4, 2)), new(-5, 0, 0), Vector3.UnitX, 4f, -Vector3.UnitX },
        { "cylinder cap", Shape(BlockShape.Cylinder, new(2, 4, 2)), new(0.5f, 10, 0), -Vector3.UnitY, 8f, Vector3.UnitY },
        { "cylinder corner missed", Shape(BlockShape.Cylinder, new(2, 4, 2)), new(-5, 0, 0.9f), new(1, 0, 1), null, null },
        { "cylinder passed beside", Shape(BlockShape.Cylinder, new(2, 4, 2)), new(-5, 0, 1.1f), Vector3.UnitX, null, null },
        { "cylinder laid down", Shape(BlockShape.Cylinder, new(2, 4, 2), new(0, 0, 90)), new(-5, 0, 0), Vector3.UnitX,
            3f, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_FindsTheEntryOfEachShape(string ray, Block block, Vector3 origin, Vector3 direction,
        float? distance, Vector3? normal)
    {
        var geometry = new ArenaGeometry([block]);

        var hit = geometry.Raycast(origin, direction, 50f, out var found);

        // The row's name goes along as the message, so a failure tells which ray went wrong.
        Assert.True(hit == distance.HasValue, ray);
        if (distance is { } expected)
        {
            Assert.Equal(expected, found.Distance, 3);
            // Distance is measured in units, not in multiples of the direction, so the direction
            // is normalised to find the expected point.
            Assert.True(Vector3.Distance(origin + Vector3.Normalize(direction) * expected, found.Point) < 1e-3f, ray);
            if (normal is { } n)
            {
                Assert.True(Vector3.Distance(n, found.Normal) < 1e-3f, $"{ray}: normal {found.Normal}");
            }
        }
    }

    [Fact]
    public void Raycast_ReportsTheNearestOfSeveralBlocks()
    {
        var near = new Block { Center = new(3, 0, 0), Size = Vector3.One, Material = "m" };
        var far = new Block { Center = new(8, 0, 0), Size = Vector3.One, Material = "m" };
        // The far block is listed first, so returning the first hit instead of the nearest would
        // fail. The nearer one has index 1 and its front face at 3 - 0.5 = 2.5, out of reach for
        // the ray of length 2 below.
        var geometry = new ArenaGeometry([far, near]);

        Assert.True(geometry.Raycast(Vector3.Zero, Vector3.UnitX, 20f, out var hit));
        Assert.Equal(1, hit.BlockIndex);
        Assert.Equal(2.5f, hit.Distance, 4);
        Assert.False(geometry.Raycast(Vector3.Zero, Vector3.UnitX, 2f, out _));
        Assert.False(geometry.HasLineOfSight(Vector3.Zero, new Vector3(10, 0, 0)));
        Assert.True(geometry.HasLineOfSight(Vector3.Zero, new Vector3(0, 0, 10)));
    }

    /// <summary>
    /// A point on the surface counts as outside, as x 1.0 on the box shows. At z -0.5 the wedge is
    /// solid only below y -0.5, so -0.6 is inside and 0 is not. The cylinder is tested by its
    /// radius: (0.6, 0.6) is 0.85 from the axis, (0.8, 0.8) is 1.13 and outside, though a box would
    /// contain it.
    /// </summary>
    [Theory]
    [InlineData(BlockShape.Box, 0.9f, 0.9f, 0.9f, true)]
    [InlineData(BlockShape.Box, 1.0f, 0f, 0f, false)]
    [InlineData(BlockShape.Box, 1.2f, 0f, 0f, false)]
    [InlineData(BlockShape.Wedge, 0f, -0.6f, -0.5f, true)]
    [InlineData(BlockShape.Wedge, 0f, 0f, -0.5f, false)]
    [InlineData(BlockShape.Cylinder, 0.6f, 0.9f, 0.6f, true)]
    [InlineData(BlockShape.Cylinder, 0.8f, 0f, 0.8f, false)]
    public void IsInsideSolid_TellsInsideFromSurfaceAndOutside(BlockShape shape, float x, float y, float z, bool inside)
    {
        var geometry = new ArenaGeometry([Shape(shape, new(2, 2, 2))]);

        Assert.Equal(inside, geometry.IsInsideSolid(new Vector3(x, y, z)));
    }

    [Fact]
    public void ArcCast_ComesBackDownWhereAThrowFalls()
    {
        var floor = new Block { Center = new(0, -0.5f, 0), Size = new(100, 1, 100), Material = "m" };
        var geometry = new ArenaGeometry([floor]);

        // The start lies 0.05 above the floor's top at y 0, so the arc does not begin in contact
        // with it.
        Assert.True(geometry.ArcCast(new Vector3(0, 0.05f, 0), new Vector3(3, 5, 0), 9.81f, 0f, 5f, out var hit, out var time));

        // The later root of 0.05 + 5t - 9.81t²/2 = 0, about 1.03 seconds, which carries the throw
        // about 3.1 units along x.
        var flight = (5f + MathF.Sqrt(25f + 2f * 9.81f * 0.05f)) / 9.81f;
        Assert.Equal(flight, time, 1);
        Assert.Equal(3f * flight, hit.Point.X, 1);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        // The floor ends at x 50, so a throw from 60 moving outward meets nothing.
        Assert.False(geometry.ArcCast(new Vector3(60, 0.05f, 0), new Vector3(3, 5, 0), 9.81f, 0f, 5f, out _, out _));
    }

    /// <summary>A body slowed by drag comes down sooner and nearer, as the physics steps a character's flight.</summary>
    [Fact]
    public void ArcCast_WithDrag_FallsShortAsADraggedBodyDoes()
    {
        var floor = new Block { Center = new(0, -0.5f, 0), Size = new(100, 1, 100), Material = "m" };
        var geometry = new ArenaGeometry([floor]);
        Vector3 velocity = new(8, 13, 0);

        Assert.True(geometry.ArcCast(new Vector3(0, 0.05f, 0), velocity, 9.81f, 0.5f, 6f, out var hit, out var time));

        // Linear drag k: x(t) = vx (1 − e^(−kt)) / k, y(t) = (vy + g/k)(1 − e^(−kt)) / k − g t / k.
        const float k = 0.5f, g = 9.81f;
        // The height equation with drag has no simple solution for t, so it is stepped by a
        // millisecond until the body is down, at about 2.25 seconds. The start height of 0.05 lets
        // the loop begin.
        float flown = 0f;
        while (0.05f + (velocity.Y + g / k) * (1f - MathF.Exp(-k * flown)) / k - g * flown / k > 0f)
            flown += 0.001f;
        Assert.Equal(flown, time, 1);
        // Compared to the nearest whole unit: the formula gives about 10.8.
        Assert.Equal(velocity.X * (1f - MathF.Exp(-k * flown)) / k, hit.Point.X, 0);
        // Without drag the flight lasts about 2.65 seconds and covers 21.2 units. Staying under 80
        // percent of that shows that the drag really took effect.
        Assert.True(hit.Point.X < 8f * 2.65f * 0.8f, $"a drag-free throw lands near {8f * 2.65f}, this one at {hit.Point.X}");
    }

    [Fact]
    public void Faces_OfEveryShapeFaceOutward()
    {
        // Goes through the enum, so a shape added later is tested without a change here.
        foreach (var shape in Enum.GetValues<BlockShape>())
        {
            // Unequal sides and a turn about two axes keep the faces from lining up with the world
            // axes, where a normal left unrotated could pass.
            var block = Shape(shape, new(2, 3, 2), new(10, 30, 0));
            foreach (var face in BlockMesh.Faces(block))
            {
                var centroid = face.Vertices.Aggregate(Vector3.Zero, (sum, v) => sum + v) / face.Vertices.Count;
                Assert.True(Vector3.Dot(face.Normal, centroid - block.Center) > 0f, $"{shape} face {face.Normal}");
                // The cross product of the first two edges has to point the same way as the stored
                // normal, which ties the order of the vertices to the side the face looks to.
                var winding = Vector3.Cross(face.Vertices[1] - face.Vertices[0], face.Vertices[2] - face.Vertices[0]);
                Assert.True(Vector3.Dot(winding, face.Normal) > 0f, $"{shape} winding");
            }
        }
    }
}
