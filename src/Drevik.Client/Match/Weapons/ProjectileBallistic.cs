using System.Numerics;
using Drevik.Client.Session;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Gameplay;
using Drevik.Net;

namespace Drevik.Client.Match.Weapons;

/// <summary>
/// A shot that flies: its place is a closed form of the time since it was fired, so a shot relayed late is shown
/// already along its path and sweeps the part it skipped on its first update. It explodes on a character, on a wall
/// (at once, or after sticking there a while), or where it leaves the arena.
/// </summary>
public sealed class ProjectileBallistic : Projectile
{
    /// <summary>Each frame the visible shot keeps this much of its offset from the true path.</summary>
    public const float VisualOffsetKeep = 0.95f;

    private readonly List<Collider> m_overlaps = [];
    private readonly Dictionary<Player, (Collider Collider, float Distance)> m_inBlast = [];
    private BallisticPath m_path;
    private float m_stuckFor = -1f;
    private Vector3 m_stuckNormal;

    /// <summary>The node carrying the visible shot; it starts at the muzzle and drifts onto the true path.</summary>
    public Transform VisualOffset { get; internal set; } = null!;

    /// <summary>A shot that sticks turns its up axis to the surface it sticks to.</summary>
    public bool AlignToTerrainOnHit { get; init; }

    /// <summary>Raised when the shot touches the arena (before it explodes or sticks).</summary>
    public event Action<ProjectileBallistic>? OnHitTerrain;

    /// <summary>Stuck to a wall, waiting to go off.</summary>
    public bool IsStuck { get; private set; }

    public bool HasExploded => ExplodedAt != null;

    /// <summary>Where the shot went off, once it has.</summary>
    public Vector3? ExplodedAt { get; private set; }

    public override void Initialize(MatchServices services, WeaponVisuals visuals, int owner, WeaponRow data, Vector3 position,
        Vector3 direction, NanoTime time, Vector3 visualOffset)
    {
        base.Initialize(services, visuals, owner, data, position, direction, time, visualOffset);
        m_path = BallisticPath.Of(position, Direction, data.Velocity ?? 0f, data.UseGravity);
        Transform.Position = position;
        VisualOffset.LocalPosition = visualOffset;
        VisualOffset.Rotation = Engine.Transform.LookRotation(Direction, Vector3.UnitY);
        Step(Time.DeltaTime);
    }

    protected override void Update() => Step(Time.DeltaTime);

    private void Step(float deltaTime)
    {
        if (HasExploded || GameObject.IsDestroyPending)
            return;
        if (IsStuck)
        {
            m_stuckFor -= deltaTime;
            if (m_stuckFor <= 0f)
                Explode(Transform.Position, m_stuckNormal, headShot: false);
            return;
        }

        Vector3 from = Transform.Position;
        Vector3 to = m_path.At((float)(Services.Session.FrameTime - StartTime).AsSeconds);
        if (!WireValues.IsInWorld(to))
        {
            // Fired at a time or from a place no shot could be: gone at once, with one line.
            RefusedInput.Warn($"Dropped a shot of player {Owner} that would be at {to}");
            GameObject.Destroy();
            return;
        }
        if (MatchSystem.Instance != null && TestHits(from, to))
            return;
        Transform.Position = to;
        VisualOffset.LocalPosition *= VisualOffsetKeep;
        if (to != from)
            VisualOffset.Rotation = Engine.Transform.LookRotation(to - from, Vector3.UnitY);
        if (ProjectileKillVolume.Instance is { } volume && !volume.Contains(to))
            Explode(to, -Transform.Forward, headShot: false);
    }

    /// <summary>A direct hit on the segment, then anything close enough to it; true when the shot ended here.</summary>
    private bool TestHits(Vector3 from, Vector3 to)
    {
        Vector3 travel = to - from;
        float length = travel.Length();
        if (length > 1e-6f)
        {
            Vector3 direction = travel / length;
            float radius = Data.DirectHitRadius ?? 0f;
            bool wall = Physics.SphereCast(from, radius, direction, out RaycastHit terrain, length, GroundMask);
            foreach ((Player _, RaycastHit hit) in SweepCharacters(from, direction, wall ? terrain.Distance : length, radius))
            {
                Explode(hit.Point, hit.Normal, Hitboxes.IsHead(hit.Collider));
                return true;
            }
            if (wall)
            {
                HitTerrain(terrain.Point, terrain.Normal);
                return true;
            }
        }
        return PassNear(from, to);
    }

    /// <summary>
    /// A shot passing an enemy within its proximity radius goes off beside it; shots stuck to a wall never do, they
    /// wait for their timer.
    /// </summary>
    private bool PassNear(Vector3 from, Vector3 to)
    {
        m_overlaps.Clear();
        Physics.OverlapCapsule(from, to, Data.HitRadius ?? 0f, m_overlaps, PlayerMask, QueryTriggers.Collide);
        int shooterTeam = Services.TeamOf(Owner);
        foreach (Collider collider in m_overlaps)
        {
            if (Hitboxes.Owner(collider) is not { } character || character.ID == Owner
                || !Teams.AreFoes(shooterTeam, character.Team))
                continue;
            if (BallisticPath.PassPoint(from, to, collider.Bounds.Center) is { } point)
            {
                Explode(point, Vector3.Normalize(to - from), headShot: false);
                return true;
            }
        }
        return false;
    }

    private void HitTerrain(Vector3 point, Vector3 normal)
    {
        Transform.Position = point;
        if (AlignToTerrainOnHit)
        {
            Vector3 along = Vector3.Cross(normal, MathF.Abs(normal.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
            VisualOffset.Rotation = Engine.Transform.LookRotation(along, normal);
        }
        OnHitTerrain?.Invoke(this);
        PlaySound(WeaponVisuals.Sounds.Touch, point);
        if (Data.DestroyAfterTouchDelay is not { } delay)
        {
            Explode(point, normal, headShot: false);
            return;
        }
        IsStuck = true;
        m_stuckFor = delay;
        m_stuckNormal = normal;
        VisualOffset.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// The blast, once: every character within the radius (and in sight of the centre, for weapons that need it)
    /// counts once at its nearest point; the shooter's client reports the damage, and each client shoves its own
    /// character.
    /// </summary>
    public void Explode(Vector3 position, Vector3 normal, bool headShot)
    {
        if (HasExploded)
            return;
        ExplodedAt = position;
        float radius = Data.AoERadius ?? 0f;
        FindInBlast(position, radius);
        foreach ((Player character, (Collider _, float distance)) in m_inBlast)
        {
            DealDamage(character.ID, WeaponDamage.Area(Data, distance), headShot);
            if (Data.HitForce is { } force)
                KnockBack(character, position, force * WeaponDamage.AreaShare(Data, distance));
        }
        WeaponVisuals.PlayImpact(position, normal, radius > 0f ? radius : 1f, blast: radius >= 1f);
        PlaySound(radius >= 1f ? WeaponVisuals.Sounds.Blast : WeaponVisuals.Sounds.Impact, position);
        GameObject.Destroy();
    }

    private void FindInBlast(Vector3 centre, float radius)
    {
        m_inBlast.Clear();
        m_overlaps.Clear();
        if (radius <= 0f)
            return;
        Physics.OverlapSphere(centre, radius, m_overlaps, PlayerMask, QueryTriggers.Collide);
        foreach (Collider collider in m_overlaps)
        {
            if (Hitboxes.Owner(collider) is not { } character)
                continue;
            float distance = Vector3.Distance(collider.ClosestPoint(centre), centre);
            if (!WeaponDamage.InBlast(Data, distance) || (Data.AoENeedsLoS && Physics.Linecast(collider.WorldCenter, centre, out _, GroundMask)))
                continue;
            if (!m_inBlast.TryGetValue(character, out var known) || distance < known.Distance)
                m_inBlast[character] = (collider, distance);
        }
    }
}
