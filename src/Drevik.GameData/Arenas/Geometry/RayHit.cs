using System.Numerics;

namespace Drevik.Data.Arenas.Geometry;

/// <summary>The first surface a ray meets. A ray that starts inside a block hits it at distance 0 with
/// the normal facing back along the ray.</summary>
public readonly record struct RayHit(float Distance, Vector3 Point, Vector3 Normal, int BlockIndex);
