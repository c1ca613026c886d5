using Vector3 = System.Numerics.Vector3;
using Drevik.Data.Arenas.Geometry;
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;

namespace Drevik.Server.Combat;

/// <summary>
/// The server's check on what clients say of their weapons. A shot is taken only from a weapon held, with
/// ammunition, no sooner than its cooldowns allow, near the server's clock and from where the shooter is. A damage
/// report is taken only for a recent taken shot of that weapon that has not hurt that victim yet, whose reach covers
/// the victim, with a clear line for rays, and with no more damage than the weapon does. What is refused is logged.
/// </summary>
public sealed class CombatJudge(ConfigRow config, ArenaGeometry geometry, ILogger logger)
{
    /// <summary>How far a shot's claimed time may run ahead of the server's clock (the client's estimate of it errs).</summary>
    public static readonly NanoTime ClockLead = NanoTime.Seconds(0.25);

    /// <summary>How old a shot may be when it arrives: latency and resends.</summary>
    public static readonly NanoTime ClockLag = NanoTime.Seconds(1);

    /// <summary>Shots of one weapon may come this much sooner than its cooldown (frame times are not exact).</summary>
    public static readonly NanoTime FireRateSlack = NanoTime.Seconds(0.02);

    /// <summary>How long after a shot its damage may still be reported, besides its flight: latency and resends.</summary>
    public static readonly NanoTime ReportLag = NanoTime.Seconds(1.5);

    /// <summary>How far a shot may leave from the shooter's eye as last reported (it moves between reports).</summary>
    public const float OriginSlack = 4f;

    /// <summary>How far the victim may be from where it last reported itself when it was hit.</summary>
    public const float TargetSlack = 3f;

    /// <summary>A ray is seen to pass a wall when the wall lies this far short of where the line ends.</summary>
    private const float WallSlack = 0.35f;

    /// <summary>Lines of sight are also tried this far to either side of the victim: it moved a little since it reported.</summary>
    private const float SightSideSlack = 0.6f;

    private readonly Dictionary<int, Arsenal> m_arsenals = [];

    public ArenaGeometry Geometry { get; } = geometry;

    /// <summary>Refusals so far, by reason.</summary>
    public IReadOnlyDictionary<CombatRefusal, int> Refusals => m_refusals;

    private readonly Dictionary<CombatRefusal, int> m_refusals = [];

    public Arsenal ArsenalOf(int userID)
    {
        if (!m_arsenals.TryGetValue(userID, out Arsenal? arsenal))
        {
            m_arsenals[userID] = arsenal = new Arsenal();
        }

        return arsenal;
    }

    public void Forget(int userID) => m_arsenals.Remove(userID);

    /// <summary>
    /// A shot by <paramref name="shooter"/>, whose feet were last at <paramref name="feet"/>: taken and booked, or
    /// refused. <paramref name="ammoLeft"/> is the ammunition the server counts after a taken shot.
    /// </summary>
    public CombatRefusal Fire(int shooter, Shoot shot, NanoTime now, Vector3 feet, out int ammoLeft)
    {
        Arsenal arsenal = ArsenalOf(shooter);
        ammoLeft = arsenal.AmmoOf(shot.WeaponID);
        CombatRefusal refusal = CheckShot(arsenal, shot, now, feet);
        if (refusal != CombatRefusal.None)
        {
            return Refuse(refusal, $"shot of weapon {shot.WeaponID} from user {shooter}");
        }

        WeaponRow weapon = arsenal.WeaponOf(shot.WeaponID)!;
        var record = new ShotRecord(weapon, NanoTime.FromTicks(shot.Timestamp), shot.Position.ToEngine(), Vector3.Normalize(shot.Direction.ToEngine()));
        arsenal.Fired(record, config.GlobalCooldown, now);
        ammoLeft = arsenal.AmmoOf(shot.WeaponID);
        return CombatRefusal.None;
    }

    /// <summary>
    /// Books a shot the server fired itself (a bot's), which needs no checking; the returned record then tells
    /// whom the shot has hurt.
    /// </summary>
    public ShotRecord FireOwn(int shooter, WeaponRow weapon, NanoTime now, Vector3 origin, Vector3 direction)
    {
        var record = new ShotRecord(weapon, now, origin, direction);
        ArsenalOf(shooter).Fired(record, config.GlobalCooldown, now);
        return record;
    }

    /// <summary>
    /// A report by <paramref name="shooter"/> (eye and shots as booked) that its shot hurt a victim last seen standing at
    /// <paramref name="victimFeet"/>: taken (and the shot marked as having hurt it) or refused.
    /// </summary>
    public CombatRefusal Judge(int shooter, HealthChange report, NanoTime now, Vector3 victimFeet)
    {
        Arsenal arsenal = ArsenalOf(shooter);
        CombatRefusal best = CombatRefusal.NoShot;
        for (int i = arsenal.Shots.Count - 1; i >= 0; i--)
        {
            ShotRecord shot = arsenal.Shots[i];
            if (shot.Weapon.ID != report.Weapon || shot.HasHurt(report.TargetPlayer))
            {
                continue;
            }

            CombatRefusal refusal = CheckReport(shot, report, now, victimFeet);
            if (refusal == CombatRefusal.None)
            {
                shot.Hurt(report.TargetPlayer);
                return CombatRefusal.None;
            }

            // The nearest miss says best what was wrong.
            if (best == CombatRefusal.NoShot)
            {
                best = refusal;
            }
        }

        return Refuse(best, $"damage {report.Delta} to user {report.TargetPlayer} by weapon {report.Weapon} from user {shooter}");
    }

    private CombatRefusal CheckShot(Arsenal arsenal, Shoot shot, NanoTime now, Vector3 feet)
    {
        WeaponRow? weapon = arsenal.WeaponOf(shot.WeaponID);
        if (weapon is null)
        {
            return CombatRefusal.NotHeld;
        }

        if (arsenal.AmmoOf(shot.WeaponID) <= 0)
        {
            return CombatRefusal.NoAmmunition;
        }

        var firedAt = NanoTime.FromTicks(shot.Timestamp);
        if (firedAt > now + ClockLead || firedAt < now - ClockLag)
        {
            return CombatRefusal.OffClock;
        }

        if (arsenal.LastShotOf(weapon.ID) is { } last && firedAt < last + NanoTime.Seconds(weapon.Cooldown) - FireRateSlack)
        {
            return CombatRefusal.TooFast;
        }

        if (arsenal.LastShot is { } any && firedAt < any.At + NanoTime.Seconds(any.Pause) - FireRateSlack)
        {
            return CombatRefusal.TooFast;
        }

        Vector3 origin = shot.Position.ToEngine();
        Vector3 direction = shot.Direction.ToEngine();
        if (!float.IsFinite(origin.X + origin.Y + origin.Z) || !float.IsFinite(direction.X + direction.Y + direction.Z)
            || direction.LengthSquared() < 0.25f || Vector3.Distance(origin, CharacterBody.Eye(feet)) > OriginSlack)
        {
            return CombatRefusal.AwayFromShooter;
        }

        return CombatRefusal.None;
    }

    private CombatRefusal CheckReport(ShotRecord shot, HealthChange report, NanoTime now, Vector3 victimFeet)
    {
        WeaponRow weapon = shot.Weapon;
        if (report.Delta >= 0 || -(long)report.Delta > WeaponDamage.Hit(weapon.Damage, report.Headshot == true))
        {
            return CombatRefusal.TooMuch;
        }

        NanoTime since = now - shot.FiredAt;
        if (since < NanoTime.FromTicks(0) - ClockLead || since > ReportLag + Flight(weapon))
        {
            return CombatRefusal.NoShot;
        }

        float distance = Vector3.Distance(shot.Origin, CharacterVolume.Closest(victimFeet, shot.Origin));
        if (distance > Reach(weapon, since) + TargetSlack)
        {
            return CombatRefusal.OutOfRange;
        }

        if (weapon.MaxRange is not null && !SeesAny(shot.Origin, victimFeet))
        {
            return CombatRefusal.ThroughWall;
        }

        return CombatRefusal.None;
    }

    /// <summary>How long a flying shot may be on its way: across the arena, then stuck to a wall for its delay.</summary>
    private NanoTime Flight(WeaponRow weapon)
    {
        if (weapon.Velocity is not { } speed || speed <= 0f)
        {
            return NanoTime.FromTicks(0);
        }

        float across = Geometry.Blocks.Count > 0 ? ArenaSpan() : 200f;
        return NanoTime.Seconds(across / speed + (weapon.DestroyAfterTouchDelay ?? 0f));
    }

    /// <summary>How far from its origin a shot can hurt <paramref name="since"/> after it was fired.</summary>
    private static float Reach(WeaponRow weapon, NanoTime since)
    {
        float blast = (weapon.AoERadius ?? 0f) + (weapon.HitRadius ?? 0f) + (weapon.DirectHitRadius ?? 0f);
        if (weapon.MaxRange is { } range)
        {
            return range + blast;
        }

        // A shot flies at its speed (a falling one a little faster, but never farther than it could fall); the clocks
        // of shot and report may each err by the lag allowed.
        float seconds = (float)Math.Max(0, (since + ClockLead).AsSeconds);
        float speed = weapon.Velocity ?? 0f;
        float fall = weapon.UseGravity ? BallisticPath.Drop(seconds) : 0f;
        return speed * seconds + fall + blast;
    }

    /// <summary>A clear line from the origin to the victim's shins, chest or head, or just beside them.</summary>
    private bool SeesAny(Vector3 origin, Vector3 feet)
    {
        Vector3 flat = new(feet.X - origin.X, 0f, feet.Z - origin.Z);
        Vector3 side = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(Vector3.Cross(flat, Vector3.UnitY)) : Vector3.UnitX;
        foreach (float height in CharacterVolume.SightHeights)
        {
            foreach (float offset in (ReadOnlySpan<float>)[0f, -SightSideSlack, SightSideSlack])
            {
                Vector3 target = feet + new Vector3(0f, height, 0f) + side * offset;
                Vector3 toTarget = target - origin;
                float length = toTarget.Length();
                if (length <= WallSlack || !Geometry.Raycast(origin, toTarget, length - WallSlack, out _))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private float m_span = -1f;

    private float ArenaSpan()
    {
        if (m_span < 0f)
        {
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < Geometry.Blocks.Count; i++)
            {
                Aabb bounds = Geometry.BoundsOf(i);
                min = Vector3.Min(min, bounds.Min);
                max = Vector3.Max(max, bounds.Max);
            }

            m_span = Vector3.Distance(min, max);
        }

        return m_span;
    }

    private CombatRefusal Refuse(CombatRefusal refusal, string what)
    {
        m_refusals[refusal] = m_refusals.GetValueOrDefault(refusal) + 1;
        logger.LogWarning($"Refused {what}: {refusal}");
        return refusal;
    }
}
