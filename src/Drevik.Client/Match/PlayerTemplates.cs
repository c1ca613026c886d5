using System.Numerics;
using Drevik.Client.Match.Hook;
using Drevik.Client.Match.Weapons;
using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Gameplay;

namespace Drevik.Client.Match;

/// <summary>
/// The character templates: a sphere body at the feet that never tips over, the yaw node carrying the model and
/// the eye, and the interpolator. The local character is simulated; remote ones are placed where the samples
/// say and only push.
/// </summary>
public static class PlayerTemplates
{
    public static readonly Template Local = new("LocalPlayer", root => Build(root, new LocalPlayer(), kinematic: false));

    public static readonly Template Remote = new("RemotePlayer", root => Build(root, new RemotePlayer(), kinematic: true));

    private static void Build(GameObject root, Player player, bool kinematic)
    {
        root.Layer = MatchLayers.Player;
        (Rigidbody body, SphereCollider collider) = CharacterBody.Add(root, kinematic);
        GameObject yaw = root.CreateChild("RotateY");
        GameObject character = yaw.CreateChild("Character");
        GameObject pitch = yaw.CreateChild("RotateX");
        pitch.Transform.LocalPosition = new Vector3(0f, CharacterBody.EyeHeight, 0f);
        GameObject eye = pitch.CreateChild("Camera");
        GameObject weapon = eye.CreateChild("Weapon");
        weapon.Transform.LocalPosition = new Vector3(0.22f, -0.22f, -0.4f);
        GameObject hook = yaw.CreateChild("Hook");
        hook.Transform.LocalPosition = new Vector3(0f, HookMotion.NodeHeight, -0.2f);

        Hitboxes.Add(root);
        root.AddComponent<GrapplingHook>();
        root.AddComponent(player);
        player.Rig = new PlayerRig(body, collider, yaw.Transform, pitch.Transform, eye.Transform, weapon.Transform,
            hook.Transform, character.Transform);
        root.AddComponent<PlayerPredictor>();
        root.AddComponent(new Services.FootstepSFX(() => player.IsGrounded));
    }
}
