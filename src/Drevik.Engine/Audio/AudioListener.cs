/*
 * Holds the listener's pose, from which AudioSource.Gains works out distance and panning.
 */
using System.Numerics;

namespace Drevik.Engine.Audio;

/// <summary>Where positional sounds are heard from: usually the camera.</summary>
public sealed class AudioListener
{
    public Vector3 Position { get; set; }
    public Vector3 Forward { get; set; } = -Vector3.UnitZ;
    public Vector3 Up { get; set; } = Vector3.UnitY;

    public Vector3 Right
    {
        get
        {
            Vector3 right = Vector3.Cross(Forward, Up);
            // With Forward parallel to Up the cross product has no direction to normalize, so the
            // X axis is used.
            return right.LengthSquared() > 1e-12f ? Vector3.Normalize(right) : Vector3.UnitX;
        }
    }
}
