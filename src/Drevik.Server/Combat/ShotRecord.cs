using System.Numerics;
using Drevik.Data.Rows;
using Drevik.Net;

namespace Drevik.Server.Combat;

/// <summary>A shot the server took: what it can still account for, and whom it has hurt already.</summary>
public sealed class ShotRecord(WeaponRow weapon, NanoTime firedAt, Vector3 origin, Vector3 direction)
{
    private readonly HashSet<int> m_hurt = [];

    public WeaponRow Weapon { get; } = weapon;

    /// <summary>Server time of the shot (the shooter's claim, checked against the server's clock).</summary>
    public NanoTime FiredAt { get; } = firedAt;

    public Vector3 Origin { get; } = origin;

    /// <summary>Unit direction.</summary>
    public Vector3 Direction { get; } = direction;

    /// <summary>A shot hurts each victim once: a ray passing several, a blast reaching several.</summary>
    public bool HasHurt(int victim) => m_hurt.Contains(victim);

    public void Hurt(int victim) => m_hurt.Add(victim);
}
