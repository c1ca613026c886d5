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
/// the victim where the shooter saw it (rewound to the shot's time, less the shooter's view delay), passing near it
/// on a ray's line or a flying shot's path, with a clear line for rays, and with no more damage than the weapon does.
/// What is refused is logged, a few lines a second at most.
/// </summary>
public sealed class CombatJudge(ConfigRow config, ArenaGeometry geometry, Func<LogLimiter> refusalLines)
{
    public const int RefusalLinesPerSecond = 10;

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

    /// <summary>How far the victim may be from where it was rewound to, whatever its speed: rounding and the volumes' fit.</summary>
    public const float TargetSlack = 0.25f;

    /// <summary>How far past the victim's newest pose its place is guessed on (its samples are late or lost).</summary>
    public static readonly NanoTime MostBeyondNewest = NanoTime.Seconds(0.25);

    /// <summary>Points along a flying shot's path checked for passing near the victim.</summary>
    private const int PathSteps = 16;

    /// <summary>A ray is seen to pass a wall when the wall lies this far short of where the line ends.</summary>
    private const float WallSlack = 0.35f;

    private readonly Dictionary<int, Arsenal> m_arsenals = [];

    public ArenaGeometry Geometry { get; } = geometry;

    /// <summary>Refusals so far, by reason.</summary>
    public IReadOnlyDictionary<CombatRefusal, int> Refusals => m_refusals;

    private readonly Dictionary<CombatRefusal, int> m_refusals = [];
    private LogLimiter? m_refusalLines;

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
    /// A report by <paramref name="shooter"/> (eye and shots as booked) that its shot hurt <paramref name="victim"/>:
    /// taken (and the shot marked as having hurt it) or refused.
    /// </summary>
    public CombatRefusal Judge(int shooter, HealthChange report, NanoTime now, RewoundTarget victim)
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

            CombatRefusal refusal = CheckReport(shot, report, now, victim);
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

    private CombatRefusal CheckReport(ShotRecord shot, HealthChange report, NanoTime now, RewoundTarget victim)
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

        // A ray strikes as it is fired; a flying shot when the report says, which cannot be before the shot or after it came.
        NanoTime struck = weapon.MaxRange is not null ? shot.FiredAt
            : report.Timestamp == 0 ? now : NanoTime.FromTicks(Math.Clamp(report.Timestamp, shot.FiredAt.Ticks, (now + ClockLead).Ticks));
        NanoTime seen = struck - victim.ViewDelay;
        PoseHistory poses = victim.Poses;
        if (poses.Count == 0 || seen < poses.Oldest.At - victim.Slack)
        {
            return CombatRefusal.TooLate;
        }

        Vector3 feet = poses.FeetAt(seen);
        NanoTime beyond = NanoTime.Min(NanoTime.Max(seen - poses.Newest.At, NanoTime.FromTicks(0)), MostBeyondNewest);
        float speed = poses.TopSpeed(seen - victim.Slack, seen + victim.Slack);
        float tolerance = TargetSlack + speed * (float)(victim.Slack + beyond).AsSeconds;
        float distance = Vector3.Distance(shot.Origin, CharacterVolume.Closest(feet, shot.Origin));
        if (distance > Reach(weapon, since) + tolerance)
        {
            return CombatRefusal.OutOfRange;
        }

        return weapon.MaxRange is not null ? CheckRay(shot, feet, tolerance) : CheckPath(shot, struck, feet, tolerance);
    }

    /// <summary>The ray's line passes the victim's body within its hit radius, short of the first wall.</summary>
    private CombatRefusal CheckRay(ShotRecord shot, Vector3 feet, float tolerance)
    {
        WeaponRow weapon = shot.Weapon;
        bool walled = Geometry.Raycast(shot.Origin, shot.Direction, RayFlight.Range(weapon), out RayHit wall);
        RayFlight ray = RayFlight.Of(weapon, shot.Origin, shot.Direction, walled ? wall.Distance : null);
        if (CharacterVolume.Sweep(feet, ray.Origin, ray.Direction, ray.HitRadius + tolerance, RayFlight.Range(weapon) + tolerance) is not { } hit)
        {
            return CombatRefusal.Missed;
        }

        return hit.Distance > ray.Reach + WallSlack ? CombatRefusal.ThroughWall : CombatRefusal.None;
    }

    /// <summary>The flying shot's path, up to when it struck, comes within its blast of the victim's body.</summary>
    private static CombatRefusal CheckPath(ShotRecord shot, NanoTime struck, Vector3 feet, float tolerance)
    {
        WeaponRow weapon = shot.Weapon;
        var path = BallisticPath.Of(shot.Origin, shot.Direction, weapon.Velocity ?? 0f, weapon.UseGravity);
        float seconds = (float)((struck - shot.FiredAt) + ClockLead).AsSeconds;
        float reach = Blast(weapon) + tolerance;
        Vector3 centre = feet + new Vector3(0f, (CharacterVolume.Bottom + CharacterVolume.Top) / 2f, 0f);
        Vector3 from = path.At(0f);
        for (int step = 1; step <= PathSteps; step++)
        {
            Vector3 to = path.At(seconds * step / PathSteps);
            Vector3 along = to - from;
            float squared = along.LengthSquared();
            float s = squared > 1e-8f ? Math.Clamp(Vector3.Dot(centre - from, along) / squared, 0f, 1f) : 0f;
            Vector3 point = from + along * s;
            if (Vector3.Distance(CharacterVolume.Closest(feet, point), point) <= reach)
            {
                return CombatRefusal.None;
            }

            from = to;
        }

        return CombatRefusal.Missed;
    }

    private static float Blast(WeaponRow weapon) => (weapon.AoERadius ?? 0f) + (weapon.HitRadius ?? 0f) + (weapon.DirectHitRadius ?? 0f);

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
        float blast = Blast(weapon);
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
        m_refusalLines ??= refusalLines();
        if (m_refusalLines.Allow())
        {
            m_refusalLines.Logger?.LogWarning($"Refused {what}: {refusal}");
        }

        return refusal;
    }
}
