using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Gameplay;

namespace Drevik.Client.Match.Weapons;

/// <summary>
/// The volumes of a character that shots hit: its body and, tagged "Head", its head. They are triggers on their own
/// layer that meets nothing, so they never push and never report touching the arena; shots find them by query.
/// </summary>
public static class Hitboxes
{
    public const string HeadTag = "Head";

    public const float BodyRadius = 0.42f;
    public const float BodyHeight = 1.45f;

    /// <summary>Adds the body and head volumes under a character's root, which stands on its feet.</summary>
    public static void Add(GameObject root)
    {
        PhysicsWorld physics = root.Host.Physics;
        for (int layer = 0; layer < 32; layer++)
            physics.IgnoreLayerCollision(MatchLayers.Hitbox, layer);

        GameObject body = root.CreateChild("Hitbox");
        body.Layer = MatchLayers.Hitbox;
        body.AddComponent(new CapsuleCollider
        {
            Radius = BodyRadius,
            Height = BodyHeight,
            Center = new Vector3(0f, 0.05f + BodyHeight * 0.5f, 0f),
            IsTrigger = true,
        });

        GameObject head = root.CreateChild("Head");
        head.Layer = MatchLayers.Hitbox;
        head.Tag = HeadTag;
        head.AddComponent(new SphereCollider
        {
            Radius = CharacterBody.HeadRadius,
            Center = new Vector3(0f, CharacterBody.HeadHeight, 0f),
            IsTrigger = true,
        });
    }

    /// <summary>The character a hit collider belongs to, or none for anything else.</summary>
    public static Player? Owner(Collider collider) => collider.GameObject.GetComponentInParent<Player>();

    public static bool IsHead(Collider collider) => collider.GameObject.Tag == HeadTag;
}
