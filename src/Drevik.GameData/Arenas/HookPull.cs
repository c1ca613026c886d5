using System.Numerics;

namespace Drevik.Data.Arenas;

/// <summary>The pull of a reeling hook on the character it reels in: the same for players and for the server's bots.</summary>
public static class HookPull
{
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
