using System.Numerics;

using Drevik.Data.Rows;

namespace Drevik.Gameplay;

/// <summary>
/// A hook's motion once shot, the same for players and for the server's bots: the head flies at the hook's speed to
/// its anchor, then the reel pulls the character toward a point above it until it comes close.
/// </summary>
public static class HookMotion
{
    /// <summary>Where the rope leaves a character: this high above its feet.</summary>
    public const float NodeHeight = 1.25f;

    /// <summary>Reeling pulls toward this point above the anchor, so the character comes up over a ledge.</summary>
    public static readonly Vector3 LedgeOffset = new(0f, 2f, 0f);

    /// <summary>The reel lets go by itself this close to where it pulls.</summary>
    public const float ReleaseDistance = 2f;

    /// <summary>Seconds the head takes to fly <paramref name="distance"/> at <paramref name="flySpeed"/>.</summary>
    public static float FlightSeconds(float distance, float flySpeed) => distance / MathF.Max(flySpeed, 1f);

    /// <summary>
    /// The longest a hook can pull: the head's flight over the rope's whole reach, then the reel over that reach and
    /// the ledge above at the slower reel's top speed (and the time to reach it), twice over for the steep anchor's
    /// brake and the steering that may hold the character off the straight way.
    /// </summary>
    public static float LongestPullSeconds(ConfigRow config, float reelingDrag)
    {
        float reach = config.HookMaxDistance + LedgeOffset.Length();
        float slowest = MathF.Max(MathF.Min(config.HookReelSpeed, config.HookReelSpeedFlag), 1f);
        float reel = reach * reelingDrag / slowest + 1f / reelingDrag;
        return FlightSeconds(config.HookMaxDistance, config.HookFlySpeed) + 2f * reel;
    }

    /// <summary>A flag carrier reels in at its own, slower speed.</summary>
    public static float ReelSpeed(ConfigRow config, bool carriesFlag) =>
        carriesFlag ? config.HookReelSpeedFlag : config.HookReelSpeed;

    /// <summary>Close enough to <paramref name="pullPoint"/> for the reel to let go.</summary>
    public static bool HasArrived(Vector3 position, Vector3 pullPoint) => Vector3.Distance(position, pullPoint) < ReleaseDistance;

    /// <summary>How hard the sideways pull is held back when the anchor rises steeply.</summary>
    public const float SteepAnchorBrake = 1.5f;

    /// <summary>Horizontal distance beyond which the brake grows no further.</summary>
    public const float BrakeReach = 10f;

    private const float Tiny = 0.00001f;

    /// <summary>
    /// The acceleration on a character at <paramref name="position"/> reeled at <paramref name="speed"/> toward
    /// <paramref name="anchor"/> + <paramref name="offset"/>: a pull of <paramref name="speed"/> toward that point,
    /// less a sideways term that grows with how steeply the anchor itself rises, so a high anchor lifts more than
    /// it draws sideways. An anchor at or below the character gives the pure pull.
    /// </summary>
    public static Vector3 Acceleration(Vector3 position, Vector3 anchor, Vector3 offset, float speed)
    {
        Vector3 delta = anchor + offset - position;
        Vector3 pull = Unit(delta) * speed;
        if (delta.Y <= 0f)
        {
            return pull;
        }

        float rise = Vector3.Dot(Vector3.UnitY, Unit(anchor - position));
        var flat = new Vector3(delta.X, 0f, delta.Z);
        float reach = MathF.Min(flat.Length(), BrakeReach);
        return pull - SteepAnchorBrake * rise * reach * Unit(flat);
    }

    private static Vector3 Unit(Vector3 v)
    {
        float length = v.Length();
        return length <= Tiny ? Vector3.Zero : v / length;
    }
}
