/*
 * Fires shots in a small match and checks their paths, their hits and the HealthChange reports the
 * local client sends. Most tests follow one path: spawn an armed player, call match.Fire, run
 * frames, then read the projectile and match.Reports. Blast tests instead take a motionless shot
 * from Still and call Explode at a chosen point, so the distance is exact. Shots fly along −Z and
 * the default ground is left out, so a test adds just the walls and floors it needs through
 * TestBlocks.
 */
using Drevik.Client.Match;
using Drevik.Client.Match.Weapons;
using Drevik.Client.Session;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match.Weapons;

/// <summary>Shots in the scene: flights against their closed form, rays, blasts, and what each client reports.</summary>
public sealed class ProjectileTests
{
    /// <summary>
    /// Both ids differ from MatchHost.ClientID, so these are remote players as seen by this client.
    /// </summary>
    private const int Enemy = 21;
    private const int Other = 22;

    [Theory]
    [InlineData("tumbler", 0.0)]
    [InlineData("tumbler", 0.1)]
    [InlineData("ember", 0.0)]
    public void Ballistic_FollowsTheAnalyticTrajectory(string weapon, double secondsAgo)
    {
        using var match = new MatchHost(withGround: false);
        Player shooter = match.SpawnArmed(Enemy, 2, Vector3.Zero, (weapon, 10));
        WeaponRow row = WeaponHost.Row(weapon);
        var start = new Vector3(0, 30, 0);
        Vector3 direction = Vector3.Normalize(new Vector3(0, 0.5f, -1));
        var projectile = (ProjectileBallistic)match.Fire(shooter.SelectedWeapon!, start, direction, secondsAgo);
        // Time is measured from the projectile's own start, so the same formula holds for a shot
        // fired now and one relayed 0.1 s late.
        NanoTime fired = projectile.StartTime;
        // Measured before any frame runs: the gap between the weapon's muzzle and the start of the
        // true path, which the visible shot has to close.
        float muzzleOffset = Vector3.Distance(shooter.SelectedWeapon!.Visuals.ProjectileSpawnPos.Position, start);
        // A weapon without gravity gets a zero term, which turns the expected curve into a
        // straight line.
        Vector3 gravity = row.UseGravity ? match.Host.Physics.Gravity : Vector3.Zero;

        // The first comparison comes before the first frame, so the shot must be on its curve when
        // Fire returns. That first update and the 40 frames here make the power of 41 below, which
        // leaves about 12 % of the muzzle offset.
        for (int i = 0; i < 40; i++)
        {
            float t = (float)(NetClient.FrameTime - fired).AsSeconds;
            Vector3 expected = start + direction * (row.Velocity!.Value * t) + 0.5f * gravity * t * t;
            Assert.True(Vector3.Distance(expected, projectile.Transform.Position) < 1e-3f, $"at {t}s: {projectile.Transform.Position} for {expected}");
            match.Frame();
        }
        // The visible shot started at the muzzle and closes in on the true path, keeping 95 % of its offset a frame.
        Assert.Equal(muzzleOffset * MathF.Pow(ProjectileBallistic.VisualOffsetKeep, 41), projectile.VisualOffset.LocalPosition.Length(), 1e-2f);
    }

    [Fact]
    public void Ballistic_RelayedLateStillHitsOnTheSkippedPart()
    {
        using var match = new MatchHost(withGround: false);
        Player shooter = match.SpawnArmed(Enemy, 2, new Vector3(0, 0, 0), ("carbine", 10));
        Player victim = match.Spawn(Other, 3, new Vector3(0, 0, -6));

        // The shot starts near z −1 and the skipped 11 units end near z −12, beyond the victim at
        // z −6. Testing just the place it has reached would miss the hit; the whole stretch has to
        // be swept.
        var projectile = (ProjectileBallistic)match.Fire(shooter.SelectedWeapon!, WeaponHost.Chest(shooter) + new Vector3(0, 0, -1), -Vector3.UnitZ, 0.1);

        // 100 ms at 110 units per second is 11 units: the victim 6 ahead was on the part skipped, and the shot
        // goes off on it in its very first update.
        Assert.InRange(projectile.ExplodedAt!.Value.Z, -6.6f, -5.4f);
        match.Frame();
        Assert.True(projectile.IsDestroyed);
        // Not the local player's shot: seen here, reported by its shooter only.
        Assert.Empty(match.Reports());
        // The discard has no effect at run time; it just marks the local as used.
        _ = victim;
    }

    [Fact]
    public void Ballistic_LocalDirectHitIsReportedOnceWithTheHeadShot()
    {
        using var match = new MatchHost(withGround: false);
        LocalPlayer local = (LocalPlayer)match.SpawnArmed(MatchHost.ClientID, 1, Vector3.Zero, ("carbine", 10));
        Player enemy = match.Spawn(Enemy, 2, new Vector3(0, 0, -12));
        match.Team(MatchHost.ClientID, Teams.Blue);
        match.Team(Enemy, Teams.Red);

        // The start is level with the enemy's head and 11 units in front of it, so a straight shot
        // meets the head and not the chest.
        match.Fire(local.SelectedWeapon!, WeaponHost.Head(enemy) + new Vector3(0, 0, 11), -Vector3.UnitZ);
        match.Frames(10);

        // Assert.Single also fails on a second report, which could come if the shot hit again in a
        // later one of the ten frames.
        HealthChange report = Assert.Single(match.Reports());
        Assert.Equal(Enemy, report.TargetPlayer);
        // The expected value comes from the same Delta helper with the head shot flag set, so a
        // change to the weapon's damage in the data does not break the test.
        Assert.Equal(DamageReport.Delta(WeaponHost.Row("carbine").Damage, true), report.Delta);
        Assert.True(report.Headshot);
        Assert.Equal(MatchHost.ClientID, report.SourcePlayer);
        Assert.Equal(WeaponHost.Row("carbine").ID, report.Weapon);
    }

    [Fact]
    public void Ballistic_PassingCloseGoesOffBesideTheEnemyButNotBesideAFriend()
    {
        using var match = new MatchHost(withGround: false);
        LocalPlayer local = (LocalPlayer)match.SpawnArmed(MatchHost.ClientID, 1, Vector3.Zero, ("ember", 10));
        Player friend = match.Spawn(Other, 3, new Vector3(0, 0, -8));
        Player enemy = match.Spawn(Enemy, 2, new Vector3(0, 0, -20));
        match.Team(MatchHost.ClientID, Teams.Blue);
        match.Team(Other, Teams.Blue);
        match.Team(Enemy, Teams.Red);

        // Flying past both, a little beside them: inside the proximity radius, outside the direct one.
        var projectile = (ProjectileBallistic)match.Fire(local.SelectedWeapon!, WeaponHost.Chest(local) + new Vector3(0.9f, 0, -1), -Vector3.UnitZ);
        match.Frames(60);

        // The friend at z −8 is passed first. A burst within one unit of the enemy at z −20
        // therefore proves that the friend did not set the shot off.
        Assert.InRange(projectile.ExplodedAt!.Value.Z, -21f, -19f);
        Assert.Contains(match.Reports(), r => r.TargetPlayer == Enemy);
        Assert.DoesNotContain(match.Reports(), r => r.TargetPlayer == Other);
        _ = friend;
    }

    /// <summary>A blast of 100 damage and radius 4 (linear) at a table of distances from the victim's nearest volume.</summary>
    [Theory]
    [InlineData(2f, -50)]
    [InlineData(0.5f, -87)]
    [InlineData(4.2f, 0)]
    public void Blast_ReportsTheFalloffAtTheNearestSurface(float surfaceDistance, int delta)
    {
        using var match = new MatchHost(withGround: false);
        // The shooter stands 40 units away, far outside the radius of 4, so the enemy is the one
        // player the blast can reach.
        LocalPlayer local = (LocalPlayer)match.SpawnLocal(new Vector3(40, 0, 0));
        Player enemy = match.Spawn(Enemy, 2, Vector3.Zero);
        match.Team(MatchHost.ClientID, Teams.Blue);
        match.Team(Enemy, Teams.Red);
        // Linear falloff leaves 100 * (1 − distance / 4): 2 units give 50, 0.5 units give 87.5,
        // reported as −87, and 4.2 units lie outside the radius.
        ProjectileBallistic blast = Still(match, local, Blast(selfDamage: false));

        // Level with the foot sphere's centre, off to the side: its surface is the nearest of the body.
        blast.Explode(new Vector3(CharacterBody.Radius + surfaceDistance, CharacterBody.Radius, 0), Vector3.UnitY, false);

        List<HealthChange> reports = match.Reports();
        // Out of reach means no report at all, not a report with a Delta of 0.
        if (delta == 0)
        {
            Assert.Empty(reports);
            return;
        }
        Assert.Equal(delta, Assert.Single(reports).Delta);
        _ = enemy;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Blast_TheShooterIsHurtOnlyBySelfDamagingWeapons(bool selfDamage, bool reported)
    {
        using var match = new MatchHost(withGround: false);
        LocalPlayer local = (LocalPlayer)match.SpawnLocal(Vector3.Zero);
        Player friend = match.Spawn(Other, 3, new Vector3(1.5f, 0, 0));
        match.Team(MatchHost.ClientID, Teams.Blue);
        match.Team(Other, Teams.Blue);
        ProjectileBallistic blast = Still(match, local, Blast(selfDamage));

        // The blast is 0.8 units to the side of the shooter and 0.7 from the friend, both well
        // inside the radius, so distance cannot be what spares either of them.
        blast.Explode(new Vector3(0.8f, 0.5f, 0), Vector3.UnitY, false);

        Assert.Equal(reported, match.Reports().Any(r => r.TargetPlayer == MatchHost.ClientID));
        Assert.DoesNotContain(match.Reports(), r => r.TargetPlayer == Other);
        _ = friend;
    }

    [Fact]
    public void Blast_NeedingSightSparesWhatIsBehindAWall()
    {
        using var match = new MatchHost(withGround: false);
        LocalPlayer local = (LocalPlayer)match.SpawnLocal(new Vector3(40, 0, 0));
        match.Spawn(Enemy, 2, new Vector3(0, 0, 0));
        match.Spawn(Other, 3, new Vector3(0, 0, 5));
        // The wall fills z 3.35 to 3.65. The blast at z 2.5 is 2.5 units from both players along
        // z, so the wall alone decides that the one at z 5 is spared.
        TestBlocks.Add(match, new Vector3(0, 1, 3.5f), new Vector3(4, 4, 0.3f));
        match.Frame();
        WeaponRow row = Blast(selfDamage: false);
        // Set before Still hands the row to the weapon, so the shot is fired with the sight rule
        // on.
        row.AoENeedsLoS = true;
        ProjectileBallistic blast = Still(match, local, row);

        blast.Explode(new Vector3(0, 0.8f, 2.5f), Vector3.UnitY, false);

        Assert.Equal([Enemy], match.Reports().Select(r => r.TargetPlayer));
    }

    [Fact]
    public void Blast_KnocksTheLocalCharacterAway()
    {
        using var match = new MatchHost(withGround: false);
        LocalPlayer local = (LocalPlayer)match.SpawnLocal(Vector3.Zero);
        WeaponRow row = Blast(selfDamage: true);
        row.HitForce = 12f;
        ProjectileBallistic blast = Still(match, local, row);
        // Read after Still, which runs a frame that may itself change the velocity; the difference
        // below is then the blast's doing alone.
        Vector3 before = local.Rig.Body.Velocity;

        // The blast is to the left of the character and low, so the push must go right and up.
        blast.Explode(new Vector3(-1.5f, 0.5f, 0), Vector3.UnitY, false);

        Vector3 shove = local.Rig.Body.Velocity - before;
        Assert.True(shove.X > 0f && shove.Y > 0f, $"{shove}");
        // The force shrinks with distance: the share at 1 unit gives the lower limit and the share
        // at 0.8 the upper one, each with half a unit of slack.
        Assert.InRange(shove.Length(), 12f * WeaponDamage.AreaShare(row, 1f) - 0.5f, 12f * WeaponDamage.AreaShare(row, 0.8f) + 0.5f);
    }

    [Fact]
    public void Sticky_WaitsOnTheWallAndForceSingleRemovesTheOldOne()
    {
        using var match = new MatchHost(withGround: false);
        Player shooter = match.SpawnArmed(Enemy, 2, Vector3.Zero, ("driftmine", 10));
        // The box is 1 thick around z −4, so its near face is at z −3.5, where the first mine is
        // expected to rest within 0.1.
        TestBlocks.Add(match, new Vector3(0, 1, -4), new Vector3(6, 6, 1));
        match.Frame();
        Weapon mines = shooter.SelectedWeapon!;

        var first = (ProjectileBallistic)match.Fire(mines, new Vector3(0, 1, 0), -Vector3.UnitZ);
        match.Frames(40);
        Assert.True(first.IsStuck);
        Assert.False(first.HasExploded);
        Assert.InRange(first.Transform.Position.Z, -3.6f, -3.4f);

        // The first mine is still waiting on the wall when the same weapon fires again, which is
        // what triggers its removal.
        var second = (ProjectileBallistic)match.Fire(mines, new Vector3(0, 1, 0), -Vector3.UnitZ);
        match.Frame();

        Assert.True(first.IsDestroyed);
        // Destroyed but not exploded: the old mine is taken away quietly and must do no damage.
        Assert.False(first.HasExploded);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void Sticky_GoesOffWhenItsTimerRunsOut()
    {
        using var match = new MatchHost(withGround: false);
        Player shooter = match.SpawnArmed(Enemy, 2, Vector3.Zero, ("tumbler", 10));
        // The box is 1 high around y −0.5, so its top is a floor at y 0. The shell falls at 45
        // degrees from y 1 and meets it after about 1.4 units.
        TestBlocks.Add(match, new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        match.Frame();
        var shell = (ProjectileBallistic)match.Fire(shooter.SelectedWeapon!, new Vector3(0, 1, 0), Vector3.Normalize(new Vector3(0, -1, -1)));
        match.Frames(5);
        Assert.True(shell.IsStuck);

        // The shell touched down somewhere in the five frames before, so its timer is already
        // running; the 0.1 s margin has to cover that head start. The next step ends 0.1 s after
        // the full delay, when the shell must have gone off.
        match.RunUntil(match.Now + WeaponHost.Row("tumbler").DestroyAfterTouchDelay!.Value - 0.1);
        Assert.False(shell.HasExploded);
        match.RunUntil(match.Now + 0.2);
        Assert.True(shell.HasExploded);
    }

    [Fact]
    public void Ballistic_LeavingTheArenaExplodesThere()
    {
        using var match = new MatchHost(withGround: false);
        // The volume ends at z −10 in the direction of flight.
        match.Scene.CreateObject("Bounds").AddComponent(new ProjectileKillVolume
        {
            Bounds = new BoundingBox(new Vector3(-10, -10, -10), new Vector3(10, 10, 10)),
        });
        Player shooter = match.SpawnArmed(Enemy, 2, Vector3.Zero, ("ember", 10));
        var projectile = (ProjectileBallistic)match.Fire(shooter.SelectedWeapon!, new Vector3(0, 1, 0), -Vector3.UnitZ);

        match.Frames(30);

        // The shot moves in steps, so the burst may lie a little past the boundary, here up to 0.7
        // units, but not before it.
        Assert.InRange(projectile.ExplodedAt!.Value.Z, -10.7f, -10f);
    }

    [Fact]
    public void Ballistic_WithoutAMatchFliesButNeverHits()
    {
        using var match = new MatchHost(withGround: false);
        LocalPlayer local = (LocalPlayer)match.SpawnArmed(MatchHost.ClientID, 1, Vector3.Zero, ("carbine", 10));
        match.Spawn(Enemy, 2, new Vector3(0, 0, -10));
        // The match is removed after the players are spawned and armed, and a frame runs so the
        // removal has taken effect before the shot.
        MatchSystem.Instance!.GameObject.Destroy();
        match.Frame();

        var projectile = (ProjectileBallistic)match.Fire(local.SelectedWeapon!, WeaponHost.Chest(local) + new Vector3(0, 0, -1), -Vector3.UnitZ);
        match.Frames(10);

        Assert.False(projectile.HasExploded);
        // Being beyond z −20 shows that the shot flew past the enemy at z −10, who stands straight
        // in its path, and did not merely stop short.
        Assert.True(projectile.Transform.Position.Z < -20f);
        Assert.Empty(match.Reports());
    }

    [Fact]
    public void Ray_PassesThroughCharactersUpToTheFirstWall()
    {
        using var match = new MatchHost(withGround: false);
        LocalPlayer local = (LocalPlayer)match.SpawnArmed(MatchHost.ClientID, 1, Vector3.Zero, ("longwire", 5));
        Player near = match.Spawn(Enemy, 2, new Vector3(0, 0, -10));
        Player far = match.Spawn(Other, 3, new Vector3(0, 0, -30));
        Player hidden = match.Spawn(23, 4, new Vector3(0, 0, -50));
        // The near face is at z −39.5, between the second player at z −30 and the third at z −50.
        TestBlocks.Add(match, new Vector3(0, 1, -40), new Vector3(6, 6, 1));
        match.Frame();

        // Fired level at head height, so the ray meets both standing characters at the head.
        var ray = (ProjectileRay)match.Fire(local.SelectedWeapon!, WeaponHost.Head(local) + new Vector3(0, 0, -1), -Vector3.UnitZ);

        // The order counts as well: the nearer player is struck first, and the one behind the wall
        // is missing.
        Assert.Equal([near, far], ray.Struck);
        Assert.Equal([Enemy, Other], match.Reports().Select(r => r.TargetPlayer));
        Assert.All(match.Reports(), r => Assert.True(r.Headshot));
        Assert.InRange(ray.End.Z, -39.6f, -39.4f);
        // The beam runs from the muzzle to the wall.
        BeamLine beam = ray.LineRenderers[0];
        Assert.Equal(local.SelectedWeapon!.Visuals.ProjectileSpawnPos.Position, beam.Points[0]);
        Assert.Equal(ray.End, beam.Points[^1]);
        _ = hidden;
    }

    [Fact]
    public void Ray_StopsAtItsRange()
    {
        using var match = new MatchHost(withGround: false);
        LocalPlayer local = (LocalPlayer)match.SpawnArmed(MatchHost.ClientID, 1, Vector3.Zero, ("scatter", 5));
        float range = WeaponHost.Row("scatter").MaxRange!.Value;
        // One player stands 2 units inside the range and one 3 units beyond it, which leaves room
        // for the width of their bodies around the limit.
        match.Spawn(Enemy, 2, new Vector3(0, 0, -(range - 2)));
        match.Spawn(Other, 3, new Vector3(0, 0, -(range + 3)));
        match.Frame();

        match.Fire(local.SelectedWeapon!, WeaponHost.Chest(local), -Vector3.UnitZ);

        Assert.Equal([Enemy], match.Reports().Select(r => r.TargetPlayer));
        // A body hit leaves Headshot unset (null) instead of sending false.
        Assert.All(match.Reports(), r => Assert.Null(r.Headshot));
    }

    [Fact]
    public void Ray_CrackleIsLaidEveryVertexDistance()
    {
        using var match = new MatchHost(withGround: false);
        Player shooter = match.SpawnArmed(Enemy, 2, Vector3.Zero, ("arc", 50));

        var ray = (ProjectileRay)match.Fire(shooter.SelectedWeapon!, new Vector3(0, 1, 0), -Vector3.UnitZ);

        // Measured from the beam's first point, not from where the shot was fired, because the
        // points are laid along the drawn line.
        float length = System.Numerics.Vector3.Distance(ray.LineRenderers[0].Points[0], ray.End);
        // The last, shorter piece counts as a whole segment, and a line has one point more than
        // segments. At a spacing of 1.2, a length of 10 gives 8.33, so 9 segments and 10 points.
        Assert.Equal((int)MathF.Ceiling(length / ray.VertexDistance) + 1, ray.LineRenderers[0].Points.Count);
        match.RunUntil(match.Now + ray.DestroyAfterSpawnDelay + 0.05);
        Assert.True(ray.IsDestroyed);
    }

    /// <summary>A beam from a start far from its muzzle is laid over a bounded number of points, not one per 1.2 units.</summary>
    [Fact]
    public void Ray_FromFarAway_IsLaidOverAtMostItsCapOfPoints()
    {
        using var match = new MatchHost(withGround: false);
        Player shooter = match.SpawnArmed(Enemy, 2, Vector3.Zero, ("arc", 50));

        // The muzzle is near the origin, so at 1.2 units a segment the 9000 units would need about
        // 7500 segments without the cap.
        var ray = (ProjectileRay)match.Fire(shooter.SelectedWeapon!, new Vector3(9000, 1, 0), -Vector3.UnitZ);

        Assert.All(ray.LineRenderers, line => Assert.Equal(ProjectileRay.MaxSegments + 1, line.Points.Count));
    }

    /// <summary>
    /// Covers places that are finite but too far away, a place that is not a number, and directions
    /// that are zero or infinite. In the last row each component is finite, but its square exceeds
    /// the range of a float, so the computed length becomes infinite and normalizing gives no
    /// usable direction.
    /// </summary>
    public static TheoryData<Vector3, Vector3> UnusableShots => new()
    {
        { new Vector3(2e11f, 1, 0), -Vector3.UnitZ },
        { new Vector3(0, 1, 20_000), -Vector3.UnitZ },
        { new Vector3(float.NaN, 1, 0), -Vector3.UnitZ },
        { new Vector3(0, 1, 0), Vector3.Zero },
        { new Vector3(0, 1, 0), new Vector3(float.PositiveInfinity, 0, 0) },
        { new Vector3(0, 1, 0), new Vector3(3e38f, 3e38f, 0) },
    };

    /// <summary>A flying shot that cannot be simulated (no place, or fired ages ago) is dropped at once with one line.</summary>
    [Theory]
    [InlineData(float.NaN, 0.0)]
    [InlineData(0f, 4000.0)]
    public void Ballistic_ThatCannotBeSimulated_IsDroppedOnceWithOneLine(float x, double secondsAgo)
    {
        using var match = new MatchHost(withGround: false);
        Player shooter = match.SpawnArmed(Enemy, 2, Vector3.Zero, ("carbine", 10));
        var lines = new List<string>();
        void OnLog(Log.Level level, string message) => lines.Add(message);
        // Log.OnMessage is static and outlives this test, so the handler is removed in the finally
        // block even when an assertion fails; otherwise it would go on collecting lines from other
        // tests.
        Log.OnMessage += OnLog;
        try
        {
            Projectile shot = match.Fire(shooter.SelectedWeapon!, new Vector3(x, 1, 0), -Vector3.UnitZ, secondsAgo);
            // Twenty frames give a shot that is retried or logged per frame the time to write a
            // second line.
            match.Frames(20);

            Assert.True(shot.IsDestroyed);
            // The 21 in the text is the value of Enemy and has to change with it. Lines that do
            // not match are ignored.
            Assert.Single(lines, line => line.StartsWith("Dropped a shot of player 21"));
        }
        finally
        {
            Log.OnMessage -= OnLog;
        }
    }

    /// <summary>A relayed shot from no place, or along no direction, is not shown: nothing is built from it.</summary>
    [Theory]
    [MemberData(nameof(UnusableShots))]
    public void RelayedShot_FromNoPlaceOrAlongNoDirection_IsRefused(Vector3 position, Vector3 direction)
    {
        using var match = new MatchHost(withGround: false);
        Player shooter = match.SpawnArmed(Enemy, 2, Vector3.Zero, ("arc", 50), ("longwire", 5));
        // Builds the message a shooter's client would send. The timestamp is the current frame
        // time, so lateness plays no part in whether the shot is refused.
        Shoot Relayed(string weapon, Vector3 from, Vector3 along) => new()
        {
            PlayerID = Enemy,
            WeaponID = WeaponHost.Row(weapon).ID,
            Position = new Protocol.Vector3(from.X, from.Y, from.Z),
            Direction = new Protocol.Vector3(along.X, along.Y, along.Z),
            Timestamp = NetClient.FrameTime.Ticks,
            AmmoRemaining = 4,
        };

        match.Deliver(Relayed("arc", position, direction));
        // The good shot follows the bad one before the next frame, which shows that a refusal does
        // not stop later messages.
        match.Deliver(Relayed("longwire", new Vector3(0, 1, 0), -Vector3.UnitZ));
        match.Frame();

        Assert.Null(shooter.Weapons[WeaponHost.Row("arc").ID].PreviousProjectile);
        // The message says 4 rounds remain, so a count still at 50 shows that the refused shot did
        // not touch the ammunition either.
        Assert.Equal(50, shooter.Ammo(WeaponHost.Row("arc").ID));
        // The next, sound shot is shown as ever.
        Assert.NotNull(shooter.Weapons[WeaponHost.Row("longwire").ID].PreviousProjectile);
    }

    /// <summary>
    /// Damage of 100 lets a reported Delta be read as a percentage, and a Velocity of 0 keeps the
    /// shot in place until Explode is called.
    /// </summary>
    private static WeaponRow Blast(bool selfDamage) => new()
    {
        ID = 900,
        IDText = "testblast",
        Damage = 100,
        Cooldown = 1f,
        AoERadius = 4f,
        AoEFalloff = WeaponRow.AoEFalloffType.Linear,
        SelfDamage = selfDamage,
        Velocity = 0f,
        DirectHitRadius = 0.1f,
        HitRadius = 0.1f,
    };

    /// <summary>A shot of the local player that stays where it was fired, for blasts set off by hand.</summary>
    private static ProjectileBallistic Still(MatchHost match, LocalPlayer local, WeaponRow row)
    {
        // The frame runs before the shot is fired. The shot then hangs at y 50, far above the
        // players, so it touches nobody before the test sets it off elsewhere.
        match.Frame();
        return (ProjectileBallistic)match.Fire(local.Give(row), new Vector3(0, 50, 0), -Vector3.UnitZ);
    }
}
