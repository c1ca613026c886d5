using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.Physics;

namespace Drevik.Client.Match.Hook;

/// <summary>
/// The ball round a pickup that the hook's aim help can catch, so a player can reel straight onto it. It sits on the
/// pickups' layer, which characters walk through.
/// </summary>
public static class HookGrip
{
    public const float Radius = 0.45f;

    public static void Add(GameObject pickup, Vector3 centre)
    {
        pickup.Host.Physics.IgnoreLayerCollision(MatchLayers.Collectable, MatchLayers.Player);
        GameObject grip = pickup.CreateChild("HookGrip");
        grip.Layer = MatchLayers.Collectable;
        grip.AddComponent(new SphereCollider { Radius = Radius, Center = centre });
    }
}
