/*
 * Feeds a CombatJudge hand-made shots and damage reports and checks the CombatRefusal it answers
 * with. The tests fall in two groups: those that only call Fire, about weapon, ammunition, clock
 * and muzzle position, and those that call Fire to put a shot on record, move m_now on and then
 * call Judge with a report and the victim's pose history. Time is passed in by hand, so m_now is
 * the clock for the shots, the reports and the poses alike, and the helpers read it at the moment
 * they are called. xUnit builds a new instance for each case, so judge, arsenal, log and clock
 * start fresh.
 */
using Drevik.Data;
using Drevik.Data.Arenas;
using Drevik.Data.Arenas.Geometry;
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Combat;
using Drevik.Testing;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Combat;

/// <summary>
/// The judge on a floor with one wall across it (x 10 to 11): shots from a shooter at the origin, and what they
/// may be said to have hurt.
/// </summary>
public sealed class CombatJudgeTests
{
    private const int Shooter = 1;
    /// <summary>
    /// Row IDs in the shipped weapon data. The damage, range and cooldown figures in the tables
    /// below, such as 11 for the carbine and 75 for the longwire, rest on those rows, so a change
    /// of balance there may need new numbers here.
    /// </summary>
    private const int Carbine = 1;
    private const int Scatter = 2;
    private const int Longwire = 4;
    private const int Tumbler = 6;

    /// <summary>
    /// Well above zero, so that times reckoned backwards from it, such as poses two seconds old or
    /// a shot claimed 1.5 s early, stay positive.
    /// </summary>
    private static readonly NanoTime Start = NanoTime.Seconds(100);
    private static readonly Vector3 Eye = new(0, CharacterBody.EyeHeight, 0);

    private readonly RecordingLogger m_log = new();
    private readonly CombatJudge m_judge;
    private NanoTime m_now = Start;

    public CombatJudgeTests()
    {
        // Has to run before GameData.Config and the weapon rows are read below.
        ShippedData.Ensure();
        // Size is the full extent, not half of it: the floor's top lies at y 0, and the wall
        // reaches from z -5 to 5 and up to y 6. A victim at z -8 can therefore be seen past its
        // end.
        Block Box(Vector3 centre, Vector3 size) => new() { Center = centre, Size = size, Material = "stone" };
        m_judge = new CombatJudge(GameData.Config[0],
            new ArenaGeometry([Box(new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400)), Box(new Vector3(10.5f, 3, 0), new Vector3(1, 6, 10))]),
            () => new LogLimiter(m_log, new ManualClock(), linesPerSecond: 100));
        // The tumbler is given with no rounds, which makes it held but empty; weapon 5 is not
        // given at all. The two cases must be refused for different reasons.
        Arsenal arsenal = m_judge.ArsenalOf(Shooter);
        arsenal.Give(Shooting.Weapon(Carbine), 5);
        arsenal.Give(Shooting.Weapon(Longwire), 3);
        arsenal.Give(Shooting.Weapon(Scatter), 10);
        arsenal.Give(Shooting.Weapon(Tumbler), 0);
    }

    /// <summary>
    /// One fault per member, in a shot that is otherwise in order. The last member is built by the
    /// default arm of the switch, so a new member needs an arm of its own.
    /// </summary>
    public enum BadShot
    {
        NotHeld,
        Empty,
        SameWeaponTooSoon,
        OtherWeaponInTheGlobalPause,
        FromTheFuture,
        TooOld,
        FromElsewhere,
        Nowhere,
    }

    [Theory]
    [InlineData(BadShot.NotHeld, CombatRefusal.NotHeld)]
    [InlineData(BadShot.Empty, CombatRefusal.NoAmmunition)]
    [InlineData(BadShot.SameWeaponTooSoon, CombatRefusal.TooFast)]
    [InlineData(BadShot.OtherWeaponInTheGlobalPause, CombatRefusal.TooFast)]
    [InlineData(BadShot.FromTheFuture, CombatRefusal.OffClock)]
    [InlineData(BadShot.TooOld, CombatRefusal.OffClock)]
    [InlineData(BadShot.FromElsewhere, CombatRefusal.AwayFromShooter)]
    [InlineData(BadShot.Nowhere, CombatRefusal.AwayFromShooter)]
    public void Fire_RefusesWhatTheWeaponCannotDo(BadShot bad, CombatRefusal refusal)
    {
        // The two arms that call Fired take a good first shot and move m_now on, so the shot must
        // be built before the ammunition is read and before m_now is handed to Fire.
        Shoot shot = bad switch
        {
            BadShot.NotHeld => Shot(5),
            BadShot.Empty => Shot(Tumbler),
            BadShot.SameWeaponTooSoon => Fired(Carbine, then: 0.08, Carbine),
            BadShot.OtherWeaponInTheGlobalPause => Fired(Longwire, then: 0.25, Carbine),
            BadShot.FromTheFuture => Shot(Carbine, claimedLater: 0.5),
            BadShot.TooOld => Shot(Carbine, claimedLater: -1.5),
            BadShot.FromElsewhere => Shot(Carbine) with { Position = (Eye + new Vector3(6, 0, 0)).ToProto() },
            _ => Shot(Carbine) with { Direction = Vector3.Zero.ToProto() },
        };
        // Read after any first shot: in SameWeaponTooSoon the carbine has already gone from 5 to
        // 4, and the refused shot must leave it at 4.
        int before = m_judge.ArsenalOf(Shooter).AmmoOf(shot.WeaponID);

        Assert.Equal(refusal, m_judge.Fire(Shooter, shot, m_now, Vector3.Zero, out int left));

        Assert.Equal(before, left);
        // The refusal must also reach the log, with weapon and user at the start of the line and
        // the reason at its end. Rewording that line in the judge breaks this check.
        Assert.Contains(m_log.Problems, line => line.Message.StartsWith($"Refused shot of weapon {shot.WeaponID} from user {Shooter}")
            && line.Message.EndsWith(refusal.ToString()));
    }

    /// <summary>Second shots at a table of times after a first: the weapon's own cooldown, then the global pause.</summary>
    [Theory]
    [InlineData(Carbine, Carbine, 0.11, true)]
    [InlineData(Carbine, Carbine, 0.095, true)]     // frame times may land up to one tick early
    [InlineData(Carbine, Carbine, 0.085, false)]
    [InlineData(Longwire, Carbine, 0.35, true)]     // the global pause after a slow shot
    [InlineData(Longwire, Longwire, 0.35, false)]   // the weapon's own cooldown is longer
    [InlineData(Longwire, Longwire, 1.6, true)]
    public void Fire_TakesShotsOnceTheCooldownsHaveRun(int first, int second, double after, bool taken)
    {
        Shoot shot = Fired(first, after, second);

        // Any refusal will do for a shot not taken; which one it is gets checked in the test
        // above. The carbine's limit lies between 0.085 and 0.095 s.
        Assert.Equal(taken, m_judge.Fire(Shooter, shot, m_now, Vector3.Zero, out int left) == CombatRefusal.None);
        if (taken)
            Assert.Equal(m_judge.ArsenalOf(Shooter).AmmoOf(second), left);
    }

    [Fact]
    public void Fire_CountsTheAmmunitionDown()
    {
        // The constructor gave the carbine five rounds, so the count left runs 4, 3, 2, 1, 0.
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(CombatRefusal.None, m_judge.Fire(Shooter, Shot(Carbine), m_now, Vector3.Zero, out int left));
            Assert.Equal(4 - i, left);
            // Longer than the carbine's cooldown, and also added after the fifth shot, so the
            // sixth can only fail for want of ammunition and not as TooFast.
            m_now += NanoTime.Seconds(0.2);
        }

        Assert.Equal(CombatRefusal.NoAmmunition, m_judge.Fire(Shooter, Shot(Carbine), m_now, Vector3.Zero, out _));
    }

    /// <summary>
    /// What the report claims, set against the shot fired just before it. AHeal is built by the
    /// default arm of the switch.
    /// </summary>
    public enum Report
    {
        RayInTheOpen,
        RayThroughTheWall,
        RayPastItsRange,
        /// <summary>
        /// 80 m in 0.05 s would take 1600 m/s. The case after it allows 0.75 s for the same
        /// distance, about 107 m/s, and is taken.
        /// </summary>
        FlyingShotReportedTooSoon,
        FlyingShotReportedInTime,
        MoreThanTheWeaponDoes,
        /// <summary>
        /// With the head flag set the carbine may report 16 but not 17; without it, 11 but not 12.
        /// </summary>
        AHeadShotsWorth,
        MoreThanAHeadShotsWorth,
        NoShotAtAll,
        /// <summary>
        /// The same ray, victim and damage as RayInTheOpen; only the wait differs, 5 s instead of
        /// 0.05 s.
        /// </summary>
        LongAfterTheShot,
        /// <summary>
        /// A positive delta gives health back, which no shot accounts for.
        /// </summary>
        AHeal,
    }

    [Theory]
    [InlineData(Report.RayInTheOpen, CombatRefusal.None)]
    [InlineData(Report.RayThroughTheWall, CombatRefusal.ThroughWall)]
    [InlineData(Report.RayPastItsRange, CombatRefusal.OutOfRange)]
    [InlineData(Report.FlyingShotReportedTooSoon, CombatRefusal.OutOfRange)]
    [InlineData(Report.FlyingShotReportedInTime, CombatRefusal.None)]
    [InlineData(Report.MoreThanTheWeaponDoes, CombatRefusal.TooMuch)]
    [InlineData(Report.AHeadShotsWorth, CombatRefusal.None)]
    [InlineData(Report.MoreThanAHeadShotsWorth, CombatRefusal.TooMuch)]
    [InlineData(Report.NoShotAtAll, CombatRefusal.NoShot)]
    [InlineData(Report.LongAfterTheShot, CombatRefusal.NoShot)]
    [InlineData(Report.AHeal, CombatRefusal.TooMuch)]
    public void Judge_TakesOnlyWhatTheShotCouldHaveDone(Report report, CombatRefusal refusal)
    {
        (int weapon, Vector3 victim, double wait, int delta, bool head) = report switch
        {
            Report.RayInTheOpen => (Longwire, new Vector3(0, 0, -30), 0.05, -75, false),
            Report.RayThroughTheWall => (Longwire, new Vector3(20, 0, 0), 0.05, -75, false),
            Report.RayPastItsRange => (Scatter, new Vector3(0, 0, -20), 0.05, -60, false),
            Report.FlyingShotReportedTooSoon => (Carbine, new Vector3(0, 0, -80), 0.05, -11, false),
            Report.FlyingShotReportedInTime => (Carbine, new Vector3(0, 0, -80), 0.75, -11, false),
            Report.MoreThanTheWeaponDoes => (Carbine, new Vector3(0, 0, -10), 0.1, -12, false),
            Report.AHeadShotsWorth => (Carbine, new Vector3(0, 0, -10), 0.1, -16, true),
            Report.MoreThanAHeadShotsWorth => (Carbine, new Vector3(0, 0, -10), 0.1, -17, true),
            Report.NoShotAtAll => (Carbine, new Vector3(0, 0, -10), 0.1, -11, false),
            Report.LongAfterTheShot => (Longwire, new Vector3(0, 0, -30), 5.0, -75, false),
            _ => (Carbine, new Vector3(0, 0, -10), 0.1, 5, false),
        };
        // The shot itself must be taken in every other case, so that the verdict below is about
        // the report alone.
        if (report != Report.NoShotAtAll)
            Assert.Equal(CombatRefusal.None, m_judge.Fire(Shooter, ShotAt(weapon, victim), m_now, Vector3.Zero, out _));
        m_now += NanoTime.Seconds(wait);

        // Standing reads m_now, so it must be called after the wait for its poses to reach up to
        // the report.
        Assert.Equal(refusal, m_judge.Judge(Shooter, Shooting.Report(Shooter, 2, delta, weapon, head), m_now, Standing(victim)));
    }

    [Fact]
    public void Judge_AnHonestHitCountsOnce_AndEachVictimOfTheSameRayOnce()
    {
        // Both stand on the -Z axis, so the ray aimed at the near one carries on through the far
        // one.
        var near = new Vector3(0, 0, -20);
        var far = new Vector3(0, 0, -40);
        m_judge.Fire(Shooter, ShotAt(Longwire, near), m_now, Vector3.Zero, out _);
        m_now += NanoTime.Seconds(0.05);

        Assert.Equal(CombatRefusal.None, m_judge.Judge(Shooter, Shooting.Report(Shooter, 2, -75, Longwire), m_now, Standing(near)));
        Assert.Equal(CombatRefusal.None, m_judge.Judge(Shooter, Shooting.Report(Shooter, 3, -75, Longwire), m_now, Standing(far)));
        // The ray still accounts for other victims, but its hit on player 2 is used up, even
        // though place and damage are as good as the first time.
        Assert.Equal(CombatRefusal.NoShot, m_judge.Judge(Shooter, Shooting.Report(Shooter, 2, -75, Longwire), m_now, Standing(near)));
    }

    [Fact]
    public void Judge_ReportsFasterThanTheFireRateFindNoShotToAccountForThem()
    {
        var victim = new Vector3(0, 0, -10);
        m_judge.Fire(Shooter, ShotAt(Carbine, victim), m_now, Vector3.Zero, out _);
        // Just over the cooldown, so the second shot is taken. Were it refused, the second verdict
        // below would turn to NoShot.
        m_now += NanoTime.Seconds(0.12);
        m_judge.Fire(Shooter, ShotAt(Carbine, victim), m_now, Vector3.Zero, out _);
        m_now += NanoTime.Seconds(0.1);

        // The reports are judged in order at one moment. Two flying shots account for one hit
        // each, so the first two pass and the rest find nothing left.
        CombatRefusal[] verdicts = [.. Enumerable.Range(0, 4).Select(_ => m_judge.Judge(Shooter, Shooting.Report(Shooter, 2, -11, Carbine), m_now, Standing(victim)))];

        Assert.Equal([CombatRefusal.None, CombatRefusal.None, CombatRefusal.NoShot, CombatRefusal.NoShot], verdicts);
    }

    public enum Rewound
    {
        MovingTarget_AimedWhereTheShooterSawIt,
        MovingTarget_AimedWhereItIsNow,
        /// <summary>
        /// From the origin the line to (12, 0, -3) crosses x 10 at z -2.5, inside the wall; the
        /// line to (12, 0, -8) crosses it at z -6.7, past the wall's end at z -5.
        /// </summary>
        BehindTheWallWhenSeen_InTheOpenNow,
        InTheOpenWhenSeen_BehindTheWallNow,
        ReportedLate_ByResends,
        /// <summary>
        /// The place seen is 1.6 s old when this report comes; in ReportedLate_ByResends it is 0.8
        /// s old and still on record.
        /// </summary>
        ReportedLongAfter_BeyondTheHistory,
        /// <summary>
        /// The first pose is recorded 0.05 s before the shot, while the shooter's view shows 0.2 s
        /// before it, so there is no pose to check against.
        /// </summary>
        NotYetSpawnedWhenSeen,
        FlyingShot_StruckWhereTheTargetWasAtImpact,
        FlyingShot_ClaimsATargetFarFromItsPath,
    }

    /// <summary>
    /// A victim that ran while the shot was fired, checked where the shooter saw it (its view 0.2 s behind): the
    /// place it had then counts, not the place it has when the report comes.
    /// </summary>
    [Theory]
    [InlineData(Rewound.MovingTarget_AimedWhereTheShooterSawIt, CombatRefusal.None)]
    [InlineData(Rewound.MovingTarget_AimedWhereItIsNow, CombatRefusal.Missed)]
    [InlineData(Rewound.BehindTheWallWhenSeen_InTheOpenNow, CombatRefusal.ThroughWall)]
    [InlineData(Rewound.InTheOpenWhenSeen_BehindTheWallNow, CombatRefusal.None)]
    [InlineData(Rewound.ReportedLate_ByResends, CombatRefusal.None)]
    [InlineData(Rewound.ReportedLongAfter_BeyondTheHistory, CombatRefusal.TooLate)]
    [InlineData(Rewound.NotYetSpawnedWhenSeen, CombatRefusal.TooLate)]
    [InlineData(Rewound.FlyingShot_StruckWhereTheTargetWasAtImpact, CombatRefusal.None)]
    [InlineData(Rewound.FlyingShot_ClaimsATargetFarFromItsPath, CombatRefusal.Missed)]
    public void Judge_ChecksTheHitWhereTheShooterSawTheVictim(Rewound rewound, CombatRefusal refusal)
    {
        var viewDelay = NanoTime.Seconds(0.2);
        // The victim runs 8 m/s across the shooter's view, or out from behind the wall's end (or in behind it) just
        // beyond it, poses at 50 Hz.
        bool byTheWall = rewound is Rewound.BehindTheWallWhenSeen_InTheOpenNow or Rewound.InTheOpenWhenSeen_BehindTheWallNow;
        (Vector3 from, Vector3 to) = rewound switch
        {
            Rewound.BehindTheWallWhenSeen_InTheOpenNow => (new Vector3(12, 0, -3), new Vector3(12, 0, -8)),
            Rewound.InTheOpenWhenSeen_BehindTheWallNow => (new Vector3(12, 0, -8), new Vector3(12, 0, -3)),
            _ => (new Vector3(-4, 0, -30), new Vector3(4, 0, -30)),
        };
        int weapon = rewound is Rewound.FlyingShot_StruckWhereTheTargetWasAtImpact or Rewound.FlyingShot_ClaimsATargetFarFromItsPath
            ? Carbine : Longwire;
        // By the wall the victim needs 5 m / 8 m/s = 0.625 s and sets off 0.2 s before the shot,
        // so it arrives at 0.425 s, before the report at 0.45 s. The carbine's report comes just
        // after its strike at 0.25 s.
        double wait = rewound switch
        {
            _ when weapon == Carbine => 0.3,
            _ when byTheWall => 0.45,
            Rewound.ReportedLate_ByResends => 0.6,
            Rewound.ReportedLongAfter_BeyondTheHistory => 1.4,
            _ => 0.05,
        };
        NanoTime fired = m_now;
        NanoTime reported = fired + NanoTime.Seconds(wait);
        // Walking the whole way takes its length over 8 m/s and ends as the report comes (or lingers at the end).
        double walk = Vector3.Distance(from, to) / 8.0;
        // In the open the walk takes 1 s and starts 0.7 s before the shot. The shooter sees the
        // victim halfway, at x 0, while at a report 0.05 s after the shot it is at x 2, so aiming
        // there misses.
        NanoTime setOff = byTheWall ? fired - viewDelay : fired - viewDelay - NanoTime.Seconds(walk / 2);
        // Two seconds of poses, of which the ring keeps what it holds, or only since a spawn just before the shot.
        NanoTime spawned = rewound == Rewound.NotYetSpawnedWhenSeen ? fired - NanoTime.Seconds(0.05) : reported - NanoTime.Seconds(2);
        var poses = new PoseHistory();
        for (NanoTime at = spawned; at <= reported; at += NanoTime.Seconds(0.02))
        {
            // The clamp keeps the victim at the start until it sets off and at the end once it has
            // arrived.
            float f = (float)Math.Clamp((at - setOff).AsSeconds / walk, 0, 1);
            poses.Record(new Pose(at, Vector3.Lerp(from, to, f), 0f, 0f));
        }

        // A ray strikes as it is fired. The carbine's shot strikes later, so the view it is
        // checked against is that of 0.05 s after firing, with the victim at x 2.
        NanoTime struck = weapon == Carbine ? fired + NanoTime.Seconds(0.25) : fired;
        Vector3 aim = rewound switch
        {
            Rewound.MovingTarget_AimedWhereItIsNow => poses.Newest.Feet,
            Rewound.FlyingShot_ClaimsATargetFarFromItsPath => poses.FeetAt(struck - viewDelay) + new Vector3(6, 0, 0),
            _ => poses.FeetAt(struck - viewDelay),
        };
        // Fired while m_now is still the firing time; the clock moves to the report only
        // afterwards.
        Assert.Equal(CombatRefusal.None, m_judge.Fire(Shooter, ShotAt(weapon, aim), m_now, Vector3.Zero, out _));
        m_now = reported;
        // The report carries the moment of the strike, not of its arrival; that is what lets a
        // late one be checked against the right pose.
        HealthChange report = Shooting.Report(Shooter, 2, -Shooting.Weapon(weapon).Damage, weapon) with { Timestamp = struck.Ticks };

        Assert.Equal(refusal, m_judge.Judge(Shooter, report, m_now, new RewoundTarget(poses, viewDelay, NanoTime.Seconds(0.03))));
    }

    /// <summary>A victim that has stood at <paramref name="feet"/> for the last second, seen as it is.</summary>
    private RewoundTarget Standing(Vector3 feet)
    {
        var poses = new PoseHistory();
        for (NanoTime at = m_now - NanoTime.Seconds(1.2); at <= m_now; at += NanoTime.Seconds(0.02))
            poses.Record(new Pose(at, feet, 0f, 0f));
        // With no view delay the victim is judged where it stands at the time reported.
        return new RewoundTarget(poses, NanoTime.FromTicks(0), NanoTime.Seconds(0.02));
    }

    /// <summary>
    /// Fires level along -Z from the shooter's eye. A negative claimedLater puts the timestamp in
    /// the past.
    /// </summary>
    private Shoot Shot(int weapon, double claimedLater = 0) => new()
    {
        PlayerID = Shooter,
        WeaponID = weapon,
        Timestamp = (m_now + NanoTime.Seconds(claimedLater)).Ticks,
        Position = Eye.ToProto(),
        Direction = (-Vector3.UnitZ).ToProto(),
    };

    /// <summary>
    /// Aims 1 m above the feet, at the chest, from the same eye position that Shot reports.
    /// </summary>
    private Shoot ShotAt(int weapon, Vector3 victim) =>
        Shot(weapon) with { Direction = Vector3.Normalize(victim + new Vector3(0, 1, 0) - Eye).ToProto() };

    /// <summary>A first shot taken now, then the second shot <paramref name="then"/> seconds later.</summary>
    private Shoot Fired(int first, double then, int second)
    {
        // A first shot that was refused would start no cooldown, and the second would then prove
        // nothing.
        Assert.Equal(CombatRefusal.None, m_judge.Fire(Shooter, Shot(first), m_now, Vector3.Zero, out _));
        m_now += NanoTime.Seconds(then);
        return Shot(second);
    }
}
