namespace Drevik.Engine.Physics;

/// <summary>Whether casts and overlaps see trigger colliders.</summary>
public enum QueryTriggers
{
    Ignore,
    Collide,
}
