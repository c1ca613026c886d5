/*
 * Adds a named object with one collider to a headless host's scene, setting layer and position
 * first. Shapes built without a Rigidbody are the static ones, while a ball gets one and so can
 * fall.
 */
using System.Numerics;
using Drevik.Engine.Physics;

namespace Drevik.Engine.Tests.Physics;

/// <summary>Builders for small physics scenes on a headless host.</summary>
internal static class PhysicsScene
{
    /// <summary>A static 20 × 1 × 20 box whose top face is at y = 0.</summary>
    public static GameObject Ground(HeadlessHost h, int layer = 0)
    {
        GameObject ground = h.Scene.CreateObject("Ground");
        ground.Layer = layer;
        // The box is centred on its object, so −0.5 plus half the height of 1 puts the top at 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(20, 1, 20) });
        return ground;
    }

    /// <summary>
    /// Returns the body rather than the object; callers reach the object through its GameObject
    /// property.
    /// </summary>
    public static Rigidbody Ball(HeadlessHost h, Vector3 position, float radius = 0.5f, int layer = 0)
    {
        GameObject ball = h.Scene.CreateObject("Ball");
        ball.Layer = layer;
        ball.Transform.Position = position;
        ball.AddComponent(new SphereCollider { Radius = radius });
        return ball.AddComponent<Rigidbody>();
    }

    public static GameObject StaticShape(HeadlessHost h, string name, Vector3 position, Collider collider, int layer = 0)
    {
        GameObject o = h.Scene.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.AddComponent(collider);
        return o;
    }
}
