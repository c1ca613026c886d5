/*
 * Resolves shots fired on the server and reports the damage as ServerHit entries added to a list
 * the caller passes in; health is not changed here. Fire settles a ray weapon within the call, but
 * queues any other shot, which can hurt nobody until Step runs. Step must be called with an
 * advancing clock and the current targets, and drops each shot once Advance says it has ended.
 * Both routes finish in Hurt, which uses the shot's own record to keep a victim from being hurt
 * twice.
 */
using System.Numerics;
using Drevik.Data.Arenas.Geometry;
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;

namespace Drevik.Server.Combat;

/// <summary>
/// The shots the server fires itself (the bots'), followed and hit-tested on the server, as every client does with
/// every shot: rays strike at once up to the first wall, flying shots follow their closed-form path each tick and go
/// off on a character, beside one, on a wall (at once or after sticking there) or at the arena's edge.
/// </summary>
public sealed class ServerShots(ArenaGeometry geometry, Aabb arena)
{
    /// <summary>
    /// Shots stuck to a wall stay here until they go off, so InFlight counts them too.
    /// </summary>
    private readonly List<Flying> m_flying = [];

    /// <summary>Flying shots still on their way.</summary>
    public int InFlight => m_flying.Count;

    /// <summary>A shot by <paramref name="shooter"/> of <paramref name="team"/>: a ray's hits at once, a flying one's later.</summary>
    public void Fire(ShotRecord shot, int shooter, int team, bool everyoneIsEnemy, IReadOnlyList<CombatTarget> targets, List<ServerHit> hits)
    {
        var flying = new Flying(shot, shooter, team, everyoneIsEnemy);
        // A weapon with a MaxRange is a ray; its Flying only carries the shooter and side into
        // Strike and is never queued.
        if (shot.Weapon.MaxRange is not null)
        {
            Strike(flying, targets, hits);
            return;
        }

        m_flying.Add(flying);
    }

    /// <summary>Moves every flying shot on to <paramref name="now"/>; what they hurt goes into <paramref name="hits"/>.</summary>
    public void Step(NanoTime now, IReadOnlyList<CombatTarget> targets, List<ServerHit> hits)
    {
        // Runs backwards so that RemoveAt shifts only entries already handled and no shot misses
        // its step.
        for (int i = m_flying.Count - 1; i >= 0; i--)
        {
            if (Advance(m_flying[i], now, targets, hits))
            {
                m_flying.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Drops the shots without setting them off, so they hurt nobody.
    /// </summary>
    public void Clear() => m_flying.Clear();

    private void Strike(Flying shot, IReadOnlyList<CombatTarget> targets, List<ServerHit> hits)
    {
        ShotRecord record = shot.Record;
        bool walled = geometry.Raycast(record.Origin, record.Direction, RayFlight.Range(record.Weapon), out RayHit wall);
        // The wall's distance shortens the ray, which keeps characters behind it from being hit;
        // null leaves the weapon's range as the limit.
        RayFlight ray = RayFlight.Of(record.Weapon, record.Origin, record.Direction, walled ? wall.Distance : null);
        // There is no stop at the first character: everyone hurtable along the ray takes the full
        // damage.
        foreach (CombatTarget target in targets)
        {
            if (shot.MayHurt(target) && CharacterVolume.Sweep(target.Feet, ray.Origin, ray.Direction, ray.HitRadius, ray.Reach) is { } hit)
            {
                Hurt(shot, target.UserID, record.Weapon.Damage, hit.Head, hits);
            }
        }
    }

    /// <summary>True when the shot has ended.</summary>
    private bool Advance(Flying shot, NanoTime now, IReadOnlyList<CombatTarget> targets, List<ServerHit> hits)
    {
        ShotRecord record = shot.Record;
        WeaponRow weapon = record.Weapon;
        // A stuck shot no longer moves or tests for touches; it waits for its time, then goes off
        // where it stuck.
        if (shot.StuckUntil is { } until)
        {
            if (now < until)
            {
                return false;
            }

            Explode(shot, shot.Position, false, targets, hits);
            return true;
        }

        float t = (float)(now - record.FiredAt).AsSeconds;
        // The position is worked out from the firing time rather than added up per tick, so uneven
        // ticks do not bend the path. At 50 units per second without gravity, steps at 0.02 s and
        // 0.04 s put the shot 1 and 2 units out, and the second step sweeps the stretch between.
        Vector3 to = BallisticPath.Of(record.Origin, record.Direction, weapon.Velocity ?? 0f, weapon.UseGravity).At(t);
        Vector3 from = shot.Position;
        Vector3 travel = to - from;
        float length = travel.Length();
        // Without movement there is no direction to divide out, and nothing new to sweep.
        if (length > 1e-6f)
        {
            Vector3 direction = travel / length;
            // Infinity stands for no wall, so the minimum below falls back to length and the later
            // wall test fails.
            float wallAt = geometry.Raycast(from, direction, length, out RayHit wall) ? wall.Distance : float.PositiveInfinity;
            (CombatTarget Target, float Distance, bool Head)? first = null;
            foreach (CombatTarget target in targets)
            {
                // Anyone but the shooter stops the shot, team mates included, though Explode still
                // decides who is hurt. With a length of 1 and a wall at 0.6, a character 0.8 along
                // is not reached.
                if (target.UserID != shot.Shooter
                    && CharacterVolume.Sweep(target.Feet, from, direction, weapon.DirectHitRadius ?? 0f, MathF.Min(length, wallAt)) is { } hit
                    && (first is null || hit.Distance < first.Value.Distance))
                {
                    first = (target, hit.Distance, hit.Head);
                }
            }

            if (first is { } direct)
            {
                Explode(shot, from + direction * direct.Distance, direct.Head, targets, hits);
                return true;
            }

            if (wallAt <= length)
            {
                // The blast is centred on Position later, so it must be the wall point and not the
                // end of the step.
                shot.Position = wall.Point;
                if (weapon.DestroyAfterTouchDelay is { } delay)
                {
                    shot.StuckUntil = now + NanoTime.Seconds(delay);
                    return false;
                }

                Explode(shot, wall.Point, false, targets, hits);
                return true;
            }

            // Tried only after a direct hit and a wall are ruled out, so a near miss never takes
            // precedence over either.
            if (PassNear(shot, from, to, targets) is { } beside)
            {
                Explode(shot, beside, false, targets, hits);
                return true;
            }
        }

        shot.Position = to;
        if (!arena.Contains(to))
        {
            Explode(shot, to, false, targets, hits);
            return true;
        }

        return false;
    }

    /// <summary>
    /// Returns the point of this step's stretch at which the shot goes off beside a foe, or null.
    /// The first match in list order wins, not the nearest.
    /// </summary>
    private static Vector3? PassNear(Flying shot, Vector3 from, Vector3 to, IReadOnlyList<CombatTarget> targets)
    {
        float radius = shot.Record.Weapon.HitRadius ?? 0f;
        foreach (CombatTarget target in targets)
        {
            if (!shot.MayHurt(target) || target.UserID == shot.Shooter)
            {
                continue;
            }

            Vector3 centre = target.Feet + new Vector3(0f, 0.9f, 0f);
            // The pass point is found against mid-body, but the radius is measured from the
            // character's volume, so a pass by the head or feet counts as well.
            if (BallisticPath.PassPoint(from, to, centre) is { } point
                && Vector3.Distance(CharacterVolume.Closest(target.Feet, point), point) <= radius)
            {
                return point;
            }
        }

        return null;
    }

    private void Explode(Flying shot, Vector3 centre, bool head, IReadOnlyList<CombatTarget> targets, List<ServerHit> hits)
    {
        WeaponRow weapon = shot.Record.Weapon;
        foreach (CombatTarget target in targets)
        {
            bool self = target.UserID == shot.Shooter;
            // MayHurt is always false for the shooter, so self damage needs its own branch.
            if (self ? !weapon.SelfDamage : !shot.MayHurt(target))
            {
                continue;
            }

            float distance = Vector3.Distance(CharacterVolume.Closest(target.Feet, centre), centre);
            // The sight line starts 1 unit above the feet, so the floor underfoot does not block
            // it; a blocked line spares the target.
            if (!WeaponDamage.InBlast(weapon, distance) || (weapon.AoENeedsLoS && geometry.Linecast(target.Feet + new Vector3(0f, 1f, 0f), centre, out _)))
            {
                continue;
            }

            Hurt(shot, target.UserID, WeaponDamage.Area(weapon, distance), head, hits);
        }
    }

    private static void Hurt(Flying shot, int victim, int damage, bool head, List<ServerHit> hits)
    {
        // Zero damage leaves before the victim is marked, so it does not use up the one hit this
        // shot may have on it.
        if (damage <= 0 || shot.Record.HasHurt(victim))
        {
            return;
        }

        shot.Record.Hurt(victim);
        hits.Add(new ServerHit(shot.Record, shot.Shooter, victim, WeaponDamage.Hit(damage, head), head));
    }

    private sealed class Flying(ShotRecord record, int shooter, int team, bool everyoneIsEnemy)
    {
        public ShotRecord Record { get; } = record;

        public int Shooter { get; } = shooter;

        /// <summary>
        /// Starts at the origin so that the first step also covers the stretch right in front of
        /// the shooter.
        /// </summary>
        public Vector3 Position { get; set; } = record.Origin;

        /// <summary>
        /// Null while the shot flies; set on touching a wall if the weapon has a delay.
        /// </summary>
        public NanoTime? StuckUntil { get; set; }

        /// <summary>Enemies only; without sides, everyone but the shooter.</summary>
        public bool MayHurt(CombatTarget target) =>
            target.UserID != Shooter && (everyoneIsEnemy || Teams.AreFoes(team, target.Team));
    }
}
