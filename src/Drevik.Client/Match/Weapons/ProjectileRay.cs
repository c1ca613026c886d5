using System.Numerics;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Gameplay;
using Drevik.Net;

namespace Drevik.Client.Match.Weapons;

/// <summary>
/// A shot that strikes at once along a line up to the weapon's range: it stops at the first wall and passes through
/// every character before it. The beam is seen from the muzzle to where it stopped for a moment.
/// </summary>
public sealed class ProjectileRay : Projectile
{
    private readonly List<BeamLine> m_lineRenderers = [];
    private float m_left;

    /// <summary>Most points a beam line is laid over, however long it is.</summary>
    public const int MaxSegments = 256;

    /// <summary>Units between the points of each beam line.</summary>
    public float VertexDistance { get; init; } = 100f;

    /// <summary>Seconds the beam stays.</summary>
    public float DestroyAfterSpawnDelay { get; init; } = 0.1f;

    /// <summary>Where the beam ended: the first wall, or the end of its range.</summary>
    public Vector3 End { get; private set; }

    /// <summary>The characters the ray struck, in the order it met them.</summary>
    public List<Player> Struck { get; } = [];

    public IReadOnlyList<BeamLine> LineRenderers => m_lineRenderers;

    internal void AddLine(BeamLine line) => m_lineRenderers.Add(line);

    public override void Initialize(MatchServices services, WeaponVisuals visuals, int owner, WeaponRow data, Vector3 position,
        Vector3 direction, NanoTime time, Vector3 visualOffset)
    {
        base.Initialize(services, visuals, owner, data, position, direction, time, visualOffset);
        bool walled = Physics.Raycast(position, Direction, out RaycastHit wall, RayFlight.Range(data), GroundMask);
        RayFlight flight = RayFlight.Of(data, position, Direction, walled ? wall.Distance : null);
        End = flight.End;
        if (walled)
        {
            visuals.PlayImpact(wall.Point, wall.Normal, 1f, blast: false);
            PlaySound(visuals.Sounds.Impact, wall.Point);
        }

        Vector3 visualStart = position + visualOffset;
        float length = Vector3.Distance(visualStart, End);
        // The shot's start came from outside: the points stay few whatever the length.
        int segments = float.IsFinite(length)
            ? (int)Math.Clamp(MathF.Ceiling(length / VertexDistance), 1f, MaxSegments)
            : 1;
        foreach (BeamLine line in m_lineRenderers)
            line.Lay(visualStart, End, segments);
        m_left = DestroyAfterSpawnDelay;

        foreach ((Player character, RaycastHit hit) in SweepCharacters(position, Direction, flight.Reach, flight.HitRadius))
        {
            Struck.Add(character);
            DealDamage(character.ID, data.Damage, Hitboxes.IsHead(hit.Collider));
            if (data.HitForce is { } force)
                KnockBack(character, hit.Point, force);
            visuals.PlayImpact(hit.Point, hit.Normal, 1f, blast: false);
            PlaySound(visuals.Sounds.Impact, hit.Point);
        }
    }

    /// <summary>The beam stays its while, then goes.</summary>
    protected override void Update()
    {
        m_left -= Time.DeltaTime;
        if (m_left <= 0f)
            GameObject.Destroy();
    }
}
