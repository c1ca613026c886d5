using System.Numerics;
using Drevik.Data.Arenas;
using Drevik.Data.Arenas.Geometry;
using Drevik.Engine;
using Drevik.Engine.Physics;

namespace Drevik.Gameplay;

/// <summary>
/// The arena as the characters' physics meets it: each block one static solid under the arena's gravity, the same
/// on the client and for the server's bots, so both move a character alike; falling shots fall with it too.
/// </summary>
public static class ArenaPhysics
{
    /// <summary>Downward acceleration, units per second squared.</summary>
    public const float Gravity = 9.81f;

    public static Vector3 GravityVector => new(0f, -Gravity, 0f);

    /// <summary>
    /// Boxes as boxes, wedges and cylinders as the hulls of their corners: solid from every side, and far fewer shapes
    /// than the blocks' triangles. Each block is a child of <paramref name="parent"/> on <paramref name="layer"/>.
    /// </summary>
    public static void Add(GameObject parent, Arena arena, int layer)
    {
        parent.Host.Physics.Gravity = GravityVector;
        foreach (Block block in arena.Blocks)
        {
            GameObject solid = parent.CreateChild(block.Id ?? "Block");
            solid.Layer = layer;
            solid.Transform.SetPositionAndRotation(block.Center, block.Orientation);
            if (block.Shape == BlockShape.Box)
            {
                solid.AddComponent(new BoxCollider { Size = block.Size });
                continue;
            }
            Quaternion toLocal = Quaternion.Inverse(block.Orientation);
            Vector3[] points = [.. BlockMesh.Faces(block).SelectMany(face => face.Vertices)
                .Select(v => Vector3.Transform(v - block.Center, toLocal)).Distinct()];
            solid.AddComponent(new ConvexCollider { Points = points });
        }
    }
}
