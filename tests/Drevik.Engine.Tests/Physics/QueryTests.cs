/*
 * Runs physics queries against a row of static colliders spaced ten units apart along X, and
 * compares the results with distances worked out by hand. xUnit creates the class anew for each
 * test case, so the constructor builds the row and runs one frame before any query, and Dispose
 * releases the host afterwards. The expected numbers depend on the positions and sizes set in the
 * constructor, so moving or resizing one shape changes several tests. The box on its own layer and
 * the trigger are there for the mask and trigger filters.
 */
using System.Numerics;
using Drevik.Engine.Physics;
using Drevik.Engine.Rendering;

namespace Drevik.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private const int HiddenLayer = 5;
    private readonly HeadlessHost m_host = new();

    public QueryTests()
    {
        // A box at x = 0, a sphere at x = 10, a capsule at x = 20, a ramp mesh at x = 30, all resting on y = 0,
        // a convex pyramid at x = 40, a hidden-layer box at x = 50 and a trigger at x = 60.
        PhysicsScene.StaticShape(m_host, "Box", new Vector3(0, 1, 0), new BoxCollider { Size = new Vector3(2, 2, 2) });
        PhysicsScene.StaticShape(m_host, "Sphere", new Vector3(10, 1, 0), new SphereCollider { Radius = 1 });
        // Height includes both caps: the capsule spans y = 0 to 4, and its straight part y = 0.5
        // to 3.5.
        PhysicsScene.StaticShape(m_host, "Capsule", new Vector3(20, 2, 0), new CapsuleCollider { Radius = 0.5f, Height = 4 });
        PhysicsScene.StaticShape(m_host, "Mesh", new Vector3(30, 0, 0), new MeshCollider { Mesh = Mesh.CreatePlane(4, 4) });
        // Four base corners at y = 0 and a tip at y = 3, so at height y the half-width is (3 − y)
        // / 3.
        PhysicsScene.StaticShape(m_host, "Pyramid", new Vector3(40, 0, 0), new ConvexCollider
        {
            Points = [new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1), new(0, 3, 0)],
        });
        PhysicsScene.StaticShape(m_host, "Hidden", new Vector3(50, 1, 0), new BoxCollider { Size = new Vector3(2, 2, 2) }, HiddenLayer);
        PhysicsScene.StaticShape(m_host, "Trigger", new Vector3(60, 1, 0), new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
        m_host.Frame();
    }

    private PhysicsWorld World => m_host.Host.Physics;

    public void Dispose() => m_host.Dispose();

    // From 10 units above each object, straight down: which collider, at what distance, with which normal.
    [Theory]
    [InlineData(0f, 0f, "Box", 8f, 0f, 1f, 0f)]
    [InlineData(10f, 0f, "Sphere", 8f, 0f, 1f, 0f)]
    [InlineData(20f, 0f, "Capsule", 6f, 0f, 1f, 0f)]
    [InlineData(30.5f, 0.5f, "Mesh", 10f, 0f, 1f, 0f)]
    [InlineData(40f, 0f, "Pyramid", 7f, 0f, 1f, 0f)]
    [InlineData(40.5f, 0f, "Pyramid", 8.5f, 0.949f, 0.316f, 0f)]
    [InlineData(0.5f, 0.5f, "Box", 8f, 0f, 1f, 0f)]
    [InlineData(10.6f, 0f, "Sphere", 8.2f, 0.6f, 0.8f, 0f)]
    public void Raycast_HitsTheRightColliderAtTheRightDistance(float x, float z, string name, float distance, float nx, float ny, float nz)
    {
        // At x = 40.5 the pyramid's side is 1.5 high, which gives distance 8.5 and the normal (3,
        // 1, 0) / √10 = (0.949, 0.316, 0). At x = 10.6 the sphere's surface is at 1 + √(1 − 0.36)
        // = 1.8, hence 8.2 and the normal (0.6, 0.8, 0).
        Assert.True(World.Raycast(new Vector3(x, 10, z), -Vector3.UnitY, out RaycastHit hit));

        Assert.Equal(name, hit.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 2);
        Assert.Equal(new Vector3(x, 10 - distance, z), hit.Point, new VectorComparer(0.01f));
        Assert.Equal(new Vector3(nx, ny, nz), hit.Normal, new VectorComparer(0.01f));
    }

    [Theory]
    [InlineData(-10f, 1f, 1f, "Box", 9f, -1f)]   // from the left, along +X
    [InlineData(70f, 1f, -1f, "Hidden", 19f, 1f)] // from the right the trigger is skipped
    public void Raycast_Sideways(float x, float y, float direction, string name, float distance, float nx)
    {
        var mask = LayerMask.Everything;
        // From x = −10 the box's face at x = −1 is 9 away. From x = 70 the trigger's face would be
        // 9 away, but the first solid face is the hidden-layer box's at x = 51, 19 away.
        Assert.True(World.Raycast(new Vector3(x, y, 0), new Vector3(direction, 0, 0), out RaycastHit hit, 100f, mask));

        Assert.Equal(name, hit.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 2);
        Assert.Equal(nx, hit.Normal.X, 2);
    }

    [Fact]
    public void Raycast_RespectsDistanceMaskTriggersAndStartingInside()
    {
        Vector3 above = new(50, 10, 0);
        // Only the hidden-layer box lies under this point, so leaving its layer out makes the ray
        // miss altogether.
        Assert.False(World.Raycast(above, -Vector3.UnitY, out _, 100f, LayerMask.Everything.Without(HiddenLayer)));
        Assert.True(World.Raycast(above, -Vector3.UnitY, out _, 100f, LayerMask.Of(HiddenLayer)));
        // The box top is 8 below the start, so a reach of 7.9 ends just short of it.
        Assert.False(World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 7.9f));

        // Triggers are passed over unless the query asks for them; the next call repeats the same
        // ray with Collide.
        Assert.False(World.Raycast(new Vector3(60, 10, 0), -Vector3.UnitY, out _));
        Assert.True(World.Raycast(new Vector3(60, 10, 0), -Vector3.UnitY, out RaycastHit trigger, triggers: QueryTriggers.Collide));
        Assert.Equal("Trigger", trigger.GameObject.Name);

        // From inside the box, the box itself is not hit.
        Assert.False(World.Raycast(new Vector3(0, 1, 0), Vector3.UnitY, out _, 50f));
    }

    [Fact]
    public void Linecast_SeesWhatIsBetween()
    {
        Assert.True(World.Linecast(new Vector3(-5, 1, 0), new Vector3(5, 1, 0), out RaycastHit hit));
        Assert.Equal("Box", hit.GameObject.Name);
        // The segment ends one unit before the box's face at x = −1; a ray without that end would
        // go on and hit it.
        Assert.False(World.Linecast(new Vector3(-5, 1, 0), new Vector3(-2, 1, 0), out _));
    }

    [Theory]
    [InlineData(0f, "Box", 7.5f)]
    [InlineData(10f, "Sphere", 7.5f)]
    [InlineData(20f, "Capsule", 5.5f)]
    [InlineData(30f, "Mesh", 9.5f)]
    public void SphereCast_StopsWhereTheSphereTouches(float x, string name, float distance)
    {
        // The distance is how far the sphere's centre travels, not how far away the surface is:
        // over the box 10 − 2 − 0.5 = 7.5, over the capsule 10 − 4 − 0.5 = 5.5.
        Assert.True(World.SphereCast(new Vector3(x, 10, 0), 0.5f, -Vector3.UnitY, out RaycastHit hit, 50f));

        Assert.Equal(name, hit.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 2);
        Assert.True(hit.Normal.Y > 0.99f, $"normal {hit.Normal}");
        Assert.Equal(10 - distance - 0.5f, hit.Point.Y, 1);
    }

    [Fact]
    public void CapsuleCast_StopsWhereItsLowerCapTouches()
    {
        // The two points are the centres of the end caps, so the lowest point starts at 9.5 and
        // travels 7.5 to the box top at 2.
        Assert.True(World.CapsuleCast(new Vector3(0, 10, 0), new Vector3(0, 12, 0), 0.5f, -Vector3.UnitY, out RaycastHit hit, 50f));

        Assert.Equal("Box", hit.GameObject.Name);
        Assert.Equal(7.5f, hit.Distance, 2);
        Assert.True(hit.Normal.Y > 0.99f);
    }

    [Fact]
    public void Overlaps_FindTheCollidersInside()
    {
        var found = new List<Collider>();

        // Radii 1 and 0.5 touch up to 1.5 between centres, so 1.4 overlaps and the 1.6 below does
        // not.
        Assert.Equal(1, World.OverlapSphere(new Vector3(10, 1, 1.4f), 0.5f, found));
        Assert.Equal("Sphere", found[0].Name);
        found.Clear();
        Assert.Equal(0, World.OverlapSphere(new Vector3(10, 1, 1.6f), 0.5f, found));
        // The second vector holds half extents, unlike BoxCollider.Size: the box reaches down to
        // 2.4 − 0.5 = 1.9, just under the top at 2. Read as a full size it would end at 2.15 and
        // miss.
        Assert.Equal(1, World.OverlapBox(new Vector3(0, 2.4f, 0), new Vector3(3, 0.5f, 3), Quaternion.Identity, found));
        found.Clear();
        // The capsule's axis runs from the centre of the box to the centre of the sphere, so it
        // finds both.
        Assert.Equal(2, World.OverlapCapsule(new Vector3(0, 1, 0), new Vector3(10, 1, 0), 0.2f, found));
        Assert.True(World.CheckSphere(new Vector3(60, 1, 0), 0.5f, triggers: QueryTriggers.Collide));
        Assert.False(World.CheckSphere(new Vector3(60, 1, 0), 0.5f));
    }

    [Fact]
    public void RaycastAll_ListsEveryColliderOnTheLineNearestFirst()
    {
        var hits = new List<RaycastHit>();

        // At y = 1 the line passes above the flat mesh and skips the trigger. The pyramid's
        // half-width there is 2/3, so it is entered at x = 39.333, which is 49.333 from the start.
        int count = World.RaycastAll(new Vector3(-10, 1, 0), Vector3.UnitX, hits, 100f);

        Assert.Equal(5, count);
        Assert.Equal(["Box", "Sphere", "Capsule", "Pyramid", "Hidden"], hits.Select(h => h.GameObject.Name));
        Assert.Equal([9f, 19f, 29.5f, 49.333f, 59f], hits.Select(h => MathF.Round(h.Distance, 3)));
        // A reach of 25 ends at x = 15, past the box and the sphere only. The return value counts
        // just the new hits, while the list grows from 5 to 7.
        Assert.Equal(2, World.RaycastAll(new Vector3(-10, 1, 0), Vector3.UnitX, hits, 25f)); // adds to what is there
        Assert.Equal(7, hits.Count);
    }

    [Fact]
    public void SphereCastAll_PassesThroughEveryColliderInRangeAndHonoursTheMask()
    {
        var hits = new List<RaycastHit>();

        // The hidden-layer box also has its top at y = 2 and would be grazed like the first one;
        // only the mask keeps it out.
        World.SphereCastAll(new Vector3(-10, 2.2f, 0), 0.5f, Vector3.UnitX, hits, 100f, LayerMask.Everything.Without(HiddenLayer));

        // At y = 2.2 the swept sphere grazes the box top and the sphere, runs into the capsule and the pyramid's tip.
        Assert.Equal(["Box", "Sphere", "Capsule", "Pyramid"], hits.Select(h => h.GameObject.Name));
        Assert.All(hits, h => Assert.True(h.Distance > 0f));
        // Comparing with a sorted copy shows that the hits already came nearest first.
        Assert.Equal(hits.OrderBy(h => h.Distance), hits);
    }

    /// <summary>
    /// MemberData needs a static member, so the rows name the colliders instead of holding them;
    /// the names must match those given in the constructor.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> ClosestPointCases => new()
    {
        { "Box", new Vector3(5, 1, 0), new Vector3(1, 1, 0) },
        { "Box", new Vector3(0.2f, 1.5f, 0), new Vector3(0.2f, 1.5f, 0) }, // inside
        { "Sphere", new Vector3(10, 5, 0), new Vector3(10, 2, 0) },
        { "Capsule", new Vector3(25, 2, 0), new Vector3(20.5f, 2, 0) },
        { "Mesh", new Vector3(30.5f, 3, 0.5f), new Vector3(30.5f, 0, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(ClosestPointCases))]
    public void ClosestPoint_IsOnTheSurfaceOrThePointItselfInside(string name, Vector3 point, Vector3 expected)
    {
        Collider collider = m_host.Scene.Find(name)!.GetComponent<Collider>()!;

        Assert.Equal(expected, collider.ClosestPoint(point), new VectorComparer(1e-3f));
    }

    [Fact]
    public void Bounds_EncloseTheShapesInWorldSpace()
    {
        // BoundingBox takes the minimum and maximum corners. The box is compared exactly, the
        // capsule with a small tolerance.
        Assert.Equal(new BoundingBox(new Vector3(-1, 0, -1), new Vector3(1, 2, 1)), m_host.Scene.Find("Box")!.GetComponent<Collider>()!.Bounds);
        BoundingBox capsule = m_host.Scene.Find("Capsule")!.GetComponent<Collider>()!.Bounds;
        Assert.Equal(new Vector3(20, 2, 0), capsule.Center, new VectorComparer(1e-3f));
        Assert.Equal(new Vector3(1, 4, 1), capsule.Size, new VectorComparer(1e-3f));
    }
}
