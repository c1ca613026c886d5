using System.Numerics;
using Drevik.Client.Match.Weapons;
using Drevik.Engine;

namespace Drevik.Client.Match.Hook;

/// <summary>The flash where a hook head bites into a surface, in the hook's accent colour.</summary>
public static class HookEffects
{
    public static void Bite(Scene scene, Vector3 point, Vector3 facing, HookStyle style)
    {
        Flash.Spawn(scene, point + facing * 0.05f, style.Accent, 0.05f, 0.35f, 0.16f);
        ShardBurst.Play(scene, point + facing * 0.1f, style.Accent, shards: 5, speed: 1.6f);
    }
}
