using Drevik.Client.Match;
using Drevik.Engine;
using Drevik.Engine.Physics;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>Static boxes dropped into a test scene: walls, pillars, pickups to hook onto.</summary>
public static class TestBlocks
{
    public static GameObject Add(MatchHost match, Vector3 centre, Vector3 size, int layer = MatchLayers.Ground, string name = "Block")
    {
        GameObject block = match.Scene.CreateObject(name);
        block.Layer = layer;
        block.Transform.Position = centre;
        block.AddComponent(new BoxCollider { Size = size });
        return block;
    }

    /// <summary>A wall across −Z whose near face is <paramref name="distance"/> ahead of <paramref name="from"/>.</summary>
    public static GameObject WallAhead(MatchHost match, Vector3 from, float distance) =>
        Add(match, from + new Vector3(0, 0, -distance - 0.5f), new Vector3(20, 20, 1));
}
