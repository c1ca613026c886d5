using System.Numerics;

namespace Drevik.Data.Arenas.Geometry;

/// <summary>The collision volume of one block, in world space.</summary>
internal abstract class SolidVolume
{
    protected SolidVolume(Aabb bounds) => Bounds = bounds;

    public Aabb Bounds { get; }

    /// <summary>Entry distance and outward normal of the ray (unit direction) in [0, maxDistance].</summary>
    public abstract bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance,
        out Vector3 normal);

    /// <summary>True when the point lies inside by more than <paramref name="margin"/>.</summary>
    public abstract bool Contains(Vector3 point, float margin);

    public static SolidVolume Of(Block block) =>
        block.Shape == BlockShape.Cylinder ? new CylinderVolume(block) : new ConvexVolume(BlockMesh.Faces(block));
}
