using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Match;

/// <summary>
/// An upright round volume over a floor point, reaching <paramref name="Below"/> under it and <paramref name="Above"/>
/// over it: what a character's feet must enter to touch a flag, a pickup or a base.
/// </summary>
public readonly record struct UprightVolume(float Radius, float Below, float Above)
{
    public bool Contains(Vector3 floor, Vector3 feet)
    {
        Vector3 offset = feet - floor;
        return offset.Y > -Below && offset.Y < Above && offset.X * offset.X + offset.Z * offset.Z < Radius * Radius;
    }
}
