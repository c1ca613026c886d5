using Drevik.Client.Match.Hook;
using Vector3 = System.Numerics.Vector3;
using Quaternion = System.Numerics.Quaternion;

namespace Drevik.Client.Match;

public abstract partial class Player
{
    private GrapplingHook? m_hook;

    /// <summary>The character's grappling hook.</summary>
    public GrapplingHook Hook => m_hook ??= GameObject.GetRequiredComponent<GrapplingHook>();

    /// <summary>Shows a hook shot, the local character's own or one the server relayed.</summary>
    public void ShootHook(Vector3 target, Vector3 position, Quaternion rotation) => Hook.ShootHook(target, position, rotation);

    /// <summary>Shows a release of the hook.</summary>
    public virtual void DisengageHook() => Hook.DisengageHook();
}
