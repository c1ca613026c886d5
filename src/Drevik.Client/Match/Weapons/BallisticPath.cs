using System.Numerics;

namespace Drevik.Client.Match.Weapons;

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
}
