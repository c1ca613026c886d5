using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Match.Weapons;

/// <summary>The arena's playable box: a projectile that leaves it explodes where it left. One per arena.</summary>
public sealed class ProjectileKillVolume : Component
{
    public static ProjectileKillVolume? Instance { get; private set; }

    public BoundingBox Bounds { get; set; }

    public bool Contains(Vector3 point) =>
        point.X >= Bounds.Min.X && point.Y >= Bounds.Min.Y && point.Z >= Bounds.Min.Z
        && point.X <= Bounds.Max.X && point.Y <= Bounds.Max.Y && point.Z <= Bounds.Max.Z;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
