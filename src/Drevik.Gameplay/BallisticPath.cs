using System.Numerics;

namespace Drevik.Gameplay;

/// <summary>
/// Where a ballistic shot is at a time after it was fired: a closed form of the time alone, so every client puts a
/// shot at the same place however late it heard of it.
/// </summary>
/// <param name="Start">The shot's origin.</param>
/// <param name="Direction">Unit direction of the shot.</param>
/// <param name="Speed">Units per second along <paramref name="Direction"/>.</param>
/// <param name="Gravity">Acceleration the shot falls with; zero for shots that fly straight.</param>
public readonly record struct BallisticPath(Vector3 Start, Vector3 Direction, float Speed, Vector3 Gravity)
{
    public Vector3 At(float seconds) => Start + Direction * (Speed * seconds) + Gravity * (0.5f * seconds * seconds);

    /// <summary>How far a falling shot has dropped below its straight line <paramref name="seconds"/> after it was fired.</summary>
    public static float Drop(float seconds) => 0.5f * ArenaPhysics.Gravity * seconds * seconds;

    /// <summary>The path of a shot of <paramref name="speed"/>, falling under the arena's gravity or flying straight.</summary>
    public static BallisticPath Of(Vector3 start, Vector3 direction, float speed, bool falls) =>
        new(start, direction, speed, falls ? ArenaPhysics.GravityVector : Vector3.Zero);

    /// <summary>
    /// Where a shot moving from <paramref name="from"/> to <paramref name="to"/> passes <paramref name="centre"/>: the
    /// nearest point of the segment, or the centre itself when the shot is still short of it. None once the shot has
    /// gone past, or for a shot that does not move.
    /// </summary>
    public static Vector3? PassPoint(Vector3 from, Vector3 to, Vector3 centre)
    {
        Vector3 travel = to - from;
        float squared = travel.LengthSquared();
        if (squared <= 0f)
            return null;
        float s = Vector3.Dot(centre - from, travel) / squared;
        if (s >= 1f)
            return null;
        return s < 0f ? centre : from + travel * s;
    }
}
