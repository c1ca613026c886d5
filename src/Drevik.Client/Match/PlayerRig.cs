using Drevik.Engine;
using Drevik.Engine.Physics;

namespace Drevik.Client.Match;

/// <summary>The nodes and parts of a character that the character template builds.</summary>
/// <param name="Body">The physics body at the feet.</param>
/// <param name="PhysCollider">The body's sphere.</param>
/// <param name="RotateYNode">Turns with the view's yaw; the model and the eye hang from it.</param>
/// <param name="RotateXLocal">The first-person pitch node at eye height.</param>
/// <param name="CameraNode">The eye point the camera sits at.</param>
/// <param name="WeaponLocal">Where the weapon in hand hangs in first person.</param>
/// <param name="HookNode">Where the hook rope starts.</param>
/// <param name="CharacterNode">Parent of the character model.</param>
public sealed record PlayerRig(
    Rigidbody Body,
    SphereCollider PhysCollider,
    Transform RotateYNode,
    Transform RotateXLocal,
    Transform CameraNode,
    Transform WeaponLocal,
    Transform HookNode,
    Transform CharacterNode);
