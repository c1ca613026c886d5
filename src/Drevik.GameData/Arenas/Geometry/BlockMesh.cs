/*
 * Turns a block's shape, size and placement into flat world-space polygons with outward normals.
 * Faces picks a builder by shape, and each builder lists corners in local space, centred on the
 * block's origin. They all pass through Face, which uses NewellNormal to settle the winding and
 * only then moves the corners and normal into world space.
 */
using System.Numerics;

namespace Drevik.Data.Arenas.Geometry;

/// <summary>Builds the flat faces of a block in world space: what the renderer draws and what the
/// collision volumes and layout checks are made of.</summary>
public static class BlockMesh
{
    /// <summary>Sides of the prism that stands in for a cylinder's curved surface.</summary>
    public const int CylinderSegments = 24;

    /// <summary>
    /// A new shape needs its own case here, or its blocks throw.
    /// </summary>
    public static IReadOnlyList<BlockFace> Faces(Block block) => block.Shape switch
    {
        BlockShape.Box => BoxFaces(block),
        BlockShape.Wedge => WedgeFaces(block),
        BlockShape.Cylinder => CylinderFaces(block),
        _ => throw new ArgumentOutOfRangeException(nameof(block), block.Shape, "Unknown block shape."),
    };

    private static List<BlockFace> BoxFaces(Block block)
    {
        var h = block.Size / 2f;
        return
        [
            Face(block, Vector3.UnitX, new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), new(h.X, -h.Y, h.Z)),
            Face(block, -Vector3.UnitX, new(-h.X, -h.Y, -h.Z), new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, h.Y, -h.Z)),
            Face(block, Vector3.UnitY, new(-h.X, h.Y, -h.Z), new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z)),
            Face(block, -Vector3.UnitY, new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z)),
            Face(block, Vector3.UnitZ, new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z)),
            Face(block, -Vector3.UnitZ, new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, -h.Y, -h.Z)),
        ];
    }

    /// <summary>
    /// The ramp climbs from the bottom edge at -Z to full height at +Z, so there is no top face and
    /// no -Z face.
    /// </summary>
    private static List<BlockFace> WedgeFaces(Block block)
    {
        var h = block.Size / 2f;
        // Perpendicular to the climb (0, Size.Y, Size.Z), as the dot product cancels out. A height
        // of 3 over a depth of 4 gives (0, 0.8, -0.6), which points up and back towards the low
        // edge.
        var slope = Vector3.Normalize(new Vector3(0f, block.Size.Z, -block.Size.Y));
        return
        [
            Face(block, -Vector3.UnitY, new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z)),
            Face(block, Vector3.UnitZ, new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z)),
            Face(block, slope, new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, -h.Y, -h.Z)),
            Face(block, Vector3.UnitX, new(h.X, -h.Y, -h.Z), new(h.X, h.Y, h.Z), new(h.X, -h.Y, h.Z)),
            Face(block, -Vector3.UnitX, new(-h.X, -h.Y, -h.Z), new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z)),
        ];
    }

    private static List<BlockFace> CylinderFaces(Block block)
    {
        // The radius comes from Size.X alone; Size.Z is not read.
        var radius = block.Size.X / 2f;
        var halfHeight = block.Size.Y / 2f;
        var rim = new Vector3[CylinderSegments];
        for (var i = 0; i < CylinderSegments; i++)
        {
            var angle = 2f * MathF.PI * i / CylinderSegments;
            // Rim points lie on the true circle, 15 degrees apart, so the flat sides between them
            // run slightly inside it.
            rim[i] = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
        }

        var faces = new List<BlockFace>(CylinderSegments + 2);
        var up = new Vector3(0f, halfHeight, 0f);
        for (var i = 0; i < CylinderSegments; i++)
        {
            var a = rim[i];
            // The modulo joins the last rim point back to the first and closes the prism.
            var b = rim[(i + 1) % CylinderSegments];
            var outward = Vector3.Normalize((a + b) / 2f);
            faces.Add(Face(block, outward, a - up, a + up, b + up, b - up));
        }
        // Each cap gets its own array from the rim, which matters because Face may reverse the
        // array it is given.
        faces.Add(Face(block, Vector3.UnitY, rim.Reverse().Select(p => p + up).ToArray()));
        faces.Add(Face(block, -Vector3.UnitY, rim.Select(p => p - up).ToArray()));
        return faces;
    }

    /// <summary>A face from local vertices, wound to face <paramref name="localNormal"/> whatever order
    /// they come in.</summary>
    private static BlockFace Face(Block block, Vector3 localNormal, params Vector3[] local)
    {
        // A negative dot product means the corners run clockwise seen from outside, so they are
        // reversed in place.
        if (Vector3.Dot(NewellNormal(local), localNormal) < 0f)
        {
            Array.Reverse(local);
        }
        var world = Array.ConvertAll(local, block.ToWorld);
        // The normal is only rotated, never moved, and is normalized again to remove rounding
        // drift.
        return new BlockFace(Vector3.Normalize(Vector3.Transform(localNormal, block.Orientation)), world);
    }

    /// <summary>
    /// Sums over all edges, so no single corner decides the direction. A unit square
    /// counter-clockwise in the XY plane gives (0, 0, 2): the length is twice the area, and only
    /// the sign of its dot product is used.
    /// </summary>
    private static Vector3 NewellNormal(Vector3[] polygon)
    {
        var normal = Vector3.Zero;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            normal += new Vector3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
        }
        return normal;
    }
}
