/*
 * Drives a headless-style match host through the grappling hook's life and checks both its state
 * and the messages it sends. Most tests spawn a player with no ground, place blocks, run a frame
 * so the aim sees them, and then shoot. From there the head flies, bites, reels and lets go as
 * further frames run, while the host records what was sent and can deliver messages as the server
 * would. The last tests skip the host and check the reel's acceleration formula with plain
 * numbers. Two tests touch static state, the refusal event and the settings instance, and must
 * undo it in a finally block.
 */
using Drevik.Client.Match;
using Drevik.Client.Match.Hook;
using Drevik.Client.Services;
using Drevik.Data;
using Drevik.Data.Arenas;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Gameplay;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Quaternion = System.Numerics.Quaternion;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match.Hook;

/// <summary>The local hook's aim, shot, flight, reel and release, and remote hooks replaying the server's relay.</summary>
public sealed class GrapplingHookTests
{
    private static ConfigRow Config => GameData.Config[0];

    public enum Scenery
    {
        Nothing,
        WallAhead,
        WallAtReach,
        WallBeyondReach,
        CeilingBeyondTheHookNode,
        PillarBesideTheView,
        PickupAhead,
        WallBehindAPickupBesideTheView,
    }

    /// <summary>What the aim finds in each scenery, looking along −Z from a character at the origin.</summary>
    [Theory]
    [InlineData(Scenery.Nothing, false, false, false)]
    [InlineData(Scenery.WallAhead, true, true, false)]
    [InlineData(Scenery.WallAtReach, true, true, false)]
    [InlineData(Scenery.WallBeyondReach, true, false, false)]   // the widest probes reach past the range; the shot may not
    [InlineData(Scenery.CeilingBeyondTheHookNode, true, false, false)]
    [InlineData(Scenery.PillarBesideTheView, true, true, false)]
    [InlineData(Scenery.PickupAhead, true, true, true)]
    [InlineData(Scenery.WallBehindAPickupBesideTheView, true, true, false)]
    public void Aim_FindsAnchorsByRayThenProbes(Scenery scenery, bool found, bool canShoot, bool onPickup)
    {
        // Without ground, the blocks placed by Build are what the aim can find; the Nothing case
        // relies on this to end with no aim point.
        using var match = new MatchHost(withGround: false);
        LocalPlayer local = match.SpawnLocal(Vector3.Zero);
        // Taken before Build, because one scenery turns the view and the blocks are all placed
        // relative to this eye position.
        Vector3 eye = local.CameraNode.Position;
        Build(match, local, scenery, eye);
        var refusals = new List<GrapplingHook>();
        // The event is static, so a handler left on it would outlive this test and collect
        // refusals from others.
        GrapplingHook.OnCantShoot += refusals.Add;
        try
        {
            // The aim is worked out during a frame. Blocks added after it would not be reflected
            // in AimPoint or CanShoot.
            match.Frame();
            GrapplingHook hook = local.Hook;
            Assert.Equal(found, hook.AimPoint != null);
            Assert.Equal(canShoot, hook.CanShoot);

            local.ShootHook();

            // A shot ends in exactly one of two ways: refused with one event and no message, or
            // sent as one message and no event.
            Assert.Equal(canShoot ? 0 : 1, refusals.Count);
            Assert.Equal(canShoot ? 1 : 0, match.SentOf<ShootHook>().Count());
            if (!canShoot)
                return;
            Assert.True(hook.IsFlying);
            // A pickup is pulled toward at the hit point itself, while other anchors have the
            // ledge offset added, so this also tells which kind of object the aim chose.
            Vector3 expectedPull = onPickup ? Vector3.Zero : HookMotion.LedgeOffset;
            Assert.Equal(hook.TargetPosition + expectedPull, hook.PullPoint);
            ShootHook sent = match.SentOf<ShootHook>().Single();
            Assert.Equal(MatchHost.ClientID, sent.PlayerID);
            Assert.Equal(hook.TargetPosition, sent.Target.ToEngine());
        }
        finally
        {
            // Removal works although refusals.Add makes a new delegate here, since delegates with
            // the same target and method compare equal.
            GrapplingHook.OnCantShoot -= refusals.Add;
        }
    }

    /// <summary>
    /// Places each scenery relative to the eye, looking along −Z. Distances near the limit come
    /// from the configured reach, so the cases keep their meaning if that value changes.
    /// </summary>
    private static void Build(MatchHost match, LocalPlayer local, Scenery scenery, Vector3 eye)
    {
        float reach = Config.HookMaxDistance;
        switch (scenery)
        {
            case Scenery.WallAhead:
                TestBlocks.WallAhead(match, eye, 20f);
                break;
            case Scenery.WallAtReach:
                TestBlocks.WallAhead(match, eye, reach - 0.2f);
                break;
            case Scenery.WallBeyondReach:
                TestBlocks.WallAhead(match, eye, reach + 0.5f);
                break;
            case Scenery.CeilingBeyondTheHookNode:
                // Straight up, just in reach of the eye but not of the hook node below it.
                local.SetRotation(new Vector3(89.9f, 0f, 0f));
                // The block is 1 thick, so the extra 0.5 lifts its centre and leaves the underside
                // at reach − 0.1 above the eye. The hook node is lower, which takes the same point
                // out of its range: found, but not shootable.
                TestBlocks.Add(match, eye + new Vector3(0, reach - 0.1f + 0.5f, 0), new Vector3(20, 1, 20));
                break;
            case Scenery.PillarBesideTheView:
                // At 1.6 to the side and 0.3 wide, the block's near edge is 1.45 off the view
                // line. The direct ray misses it, so a hit has to come from the wider probes.
                TestBlocks.Add(match, eye + new Vector3(1.6f, 0, -20f), new Vector3(0.3f, 0.3f, 0.3f));
                break;
            case Scenery.PickupAhead:
                TestBlocks.Add(match, eye + new Vector3(0, 0, -15f), new Vector3(0.5f), MatchLayers.Collectable);
                break;
            case Scenery.WallBehindAPickupBesideTheView:
                // The pickup spans 0.95 to 1.45 beside the view line and is nearer than the wall.
                // Expecting the ledge offset for this case proves that the direct hit on the wall
                // wins over a closer probe hit.
                TestBlocks.Add(match, eye + new Vector3(1.2f, 0, -10f), new Vector3(0.5f), MatchLayers.Collectable);
                TestBlocks.WallAhead(match, eye, 30f);
                break;
        }
    }

    /// <summary>
    /// Checks where the anchor lies, not just which object was chosen: with a nearer pickup off to
    /// the side, the aim must stay on the view line and at the wall's depth of 30.
    /// </summary>
    [Fact]
    public void Aim_DirectRayHitLiesOnTheWallStraightAhead()
    {
        using var match = new MatchHost(withGround: false);
        LocalPlayer local = match.SpawnLocal(Vector3.Zero);
        Vector3 eye = local.CameraNode.Position;
        TestBlocks.WallAhead(match, eye, 30f);
        TestBlocks.Add(match, eye + new Vector3(1.2f, 0, -10f), new Vector3(0.5f), MatchLayers.Collectable);

        match.Frame();

        Vector3 aim = local.Hook.AimPoint!.Value;
        Assert.Equal(eye.X, aim.X, 0.05f);
        Assert.Equal(eye.Y, aim.Y, 0.05f);
        Assert.Equal(eye.Z - 30f, aim.Z, 0.05f);
    }

    /// <summary>
    /// The head flies <see cref="ConfigRow.HookFlySpeed"/> per second and bites in the first fixed step whose travel
    /// would carry it past the anchor; only then is <see cref="AttachHook"/> sent, once.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(12.3f)]
    [InlineData(30.7f)]
    public void Flight_ArrivesInTheStepThatWouldOvershoot(float distance)
    {
        using var match = new MatchHost(withGround: false);
        LocalPlayer local = match.SpawnLocal(Vector3.Zero);
        // Measured from the hook node, where the flight starts, rather than from the eye as in the
        // aim tests.
        TestBlocks.WallAhead(match, local.HookNode.Position, distance);
        match.Frame();
        // There is no ground, so an unfrozen character would fall and be moved by the reel while
        // the steps are counted.
        Freeze(local);
        local.ShootHook();
        GrapplingHook hook = local.Hook;
        // Read straight after the shot, before any frame moves the head. The real path is used
        // instead of the distance parameter because the anchor comes from the aim and need not lie
        // exactly that far away.
        float flown = Vector3.Distance(hook.TargetPosition, hook.Visual!.HookPos.Position);
        float step = Config.HookFlySpeed * match.Host.Time.FixedDeltaTime;
        // Whole steps that fit, plus the one that would overshoot. With a step of 1.5 and a path
        // of 5, three steps cover 4.5 and the fourth bites.
        int expectedStep = (int)MathF.Floor(flown / step) + 1;

        long start = match.Host.Time.FixedStepCount;
        long? attachedAt = null;
        // Running three steps past the expected one lets a late or repeated attach message show
        // up, and still ends the loop if none is ever sent.
        while (match.Host.Time.FixedStepCount - start < expectedStep + 3)
        {
            match.Frame();
            if (attachedAt == null && match.SentOf<AttachHook>().Any())
                attachedAt = match.Host.Time.FixedStepCount - start;
        }

        Assert.Equal(expectedStep, attachedAt);
        Assert.Single(match.SentOf<AttachHook>());
        Assert.True(hook.IsReeling);
        Assert.False(hook.IsFlying);
        // Exact equality: the head is set onto the anchor in the last step, not left short of it
        // or beyond it.
        Assert.Equal(hook.TargetPosition, hook.Visual!.HookPos.Position);
        Assert.True(hook.Visual.HasHit);
    }

    [Fact]
    public void Reel_PullsWithoutGravityAndLetsGoNearTheAnchorWithAHop()
    {
        using var match = new MatchHost(withGround: false);
        LocalPlayer local = match.SpawnLocal(Vector3.Zero);
        // A ledge ahead and above: its top edge is the anchor.
        local.SetRotation(new Vector3(20f, 0f, 0f));
        // The block spans y 0 to 8 with its near face at z −15. Over that distance a view pitched
        // up by 20° rises about 5.5 from the eye's height.
        TestBlocks.Add(match, new Vector3(0, 4, -16), new Vector3(10, 8, 2));
        match.Frame();
        local.ShootHook();
        GrapplingHook hook = local.Hook;
        int reached = 0;
        hook.OnReachedAnchor += () => reached++;

        match.Frames(10);
        Assert.True(hook.IsReeling);
        Assert.False(Body(local).UseGravity);
        Assert.Equal(CharacterMotor.ReelingDrag, Body(local).Drag);

        // The cap turns a reel that never lets go into a failed assertion below instead of an
        // endless loop.
        for (int i = 0; i < 200 && hook.IsActive; i++)
            match.Frame();

        Assert.False(hook.IsActive);
        Assert.Equal(1, reached);
        Assert.True(Body(local).UseGravity);
        Assert.Null(hook.Visual);
        Assert.Single(match.SentOf<DisengageHook>());
        // The hop off the anchor: moving up right after the release.
        Assert.True(Body(local).Velocity.Y > 0f);
    }

    [Fact]
    public void Anchor_StaysInTheWorldWhenWhatItHitMovesAway()
    {
        using var match = new MatchHost(withGround: false);
        LocalPlayer local = match.SpawnLocal(Vector3.Zero);
        GameObject wall = TestBlocks.WallAhead(match, local.CameraNode.Position, 10f);
        match.Frame();
        // Keeps the reel from drawing the character to the anchor, which would release the hook
        // before the checks.
        Freeze(local);
        local.ShootHook();
        Vector3 anchor = local.Hook.TargetPosition;

        // No frame has run since the shot, so the head is still in flight and has to bite at a
        // point where nothing stands any more.
        wall.Destroy();
        match.Frames(10);

        Assert.True(local.Hook.IsReeling);
        Assert.Equal(anchor, local.Hook.TargetPosition);
        Assert.Equal(anchor, local.Hook.Visual!.HookPos.Position);
    }

    /// <summary>
    /// Shooting acts as a toggle: with a hook out, the second call releases it instead of firing
    /// again.
    /// </summary>
    [Fact]
    public void Activate_WhileOutLetsGoAndTellsTheServer()
    {
        using var match = new MatchHost(withGround: false);
        LocalPlayer local = match.SpawnLocal(Vector3.Zero);
        TestBlocks.WallAhead(match, local.CameraNode.Position, 40f);
        match.Frame();
        local.ShootHook();
        Assert.True(local.Hook.IsFlying);

        local.ShootHook();

        Assert.False(local.Hook.IsActive);
        Assert.Null(local.Hook.Visual);
        Assert.Single(match.SentOf<DisengageHook>());
        // Nothing to let go of: nothing more is sent.
        local.DisengageHook();
        Assert.Single(match.SentOf<DisengageHook>());
    }

    [Fact]
    public void HookHelperOff_HidesTheMarkButStillShoots()
    {
        using var match = new MatchHost(withGround: false);
        // The settings instance is static, so the finally block clears it for the tests that
        // follow.
        Settings.Instance = new Settings { HookHelper = false };
        try
        {
            LocalPlayer local = match.SpawnLocal(Vector3.Zero);
            TestBlocks.WallAhead(match, local.CameraNode.Position, 20f);
            match.Frame();
            Assert.False(local.Hook.HitIndicator!.Visible);

            // The setting is changed on the live instance and one frame is enough for the mark to
            // follow, so it must be read again after spawning.
            Settings.Instance.HookHelper = true;
            match.Frame();
            Assert.True(local.Hook.HitIndicator.Visible);

            Settings.Instance.HookHelper = false;
            match.Frame();
            // Shot with the mark hidden again, which shows that the aim does not depend on the
            // mark being drawn.
            local.ShootHook();
            Assert.True(local.Hook.IsFlying);
        }
        finally
        {
            Settings.Instance = null;
        }
    }

    [Fact]
    public void RemoteHook_ReplaysTheRelayAndNeverSends()
    {
        using var match = new MatchHost(withGround: false);
        Player remote = match.Spawn(21, 2, new Vector3(5, 0, 0));
        var target = new Vector3(5, 6, -12);

        // The remote hook starts from the message alone. No block stands at the target, so the
        // replay must take the anchor as given rather than look for a surface.
        match.Deliver(new ShootHook
        {
            PlayerID = 21,
            Target = target.ToProto(),
            Position = remote.HookNode.Position.ToProto(),
            Rotation = Quaternion.Identity.ToProto(),
        });
        match.Frames(15);

        Assert.True(remote.Hook.IsReeling);
        Assert.Equal(target + HookMotion.LedgeOffset, remote.Hook.PullPoint);
        // Fifteen frames have carried the hook into its reel, the point at which a local hook
        // would have sent its attach message.
        Assert.Empty(match.SentOf<AttachHook>());

        match.Deliver(new DisengageHook { PlayerID = 21 });
        Assert.False(remote.Hook.IsActive);
        Assert.Null(remote.Hook.Visual);
        Assert.Empty(match.SentOf<DisengageHook>());
    }

    [Fact]
    public void ServerRelease_OfTheLocalHookIsAnsweredOnlyWhileItIsOut()
    {
        using var match = new MatchHost(withGround: false);
        LocalPlayer local = match.SpawnLocal(Vector3.Zero);
        TestBlocks.WallAhead(match, local.CameraNode.Position, 20f);
        match.Frame();
        local.ShootHook();

        match.Deliver(new DisengageHook { PlayerID = MatchHost.ClientID });
        // The first delivery releases the hook and is answered once; this repeat finds nothing out
        // and must stay unanswered.
        match.Deliver(new DisengageHook { PlayerID = MatchHost.ClientID });

        Assert.False(local.Hook.IsActive);
        Assert.Single(match.SentOf<DisengageHook>());
    }

    /// <summary>The reel's pull at speed 10 on a character at the origin, for a table of anchors and offsets.</summary>
    [Theory]
    [InlineData(0f, -5f, -10f, 0f, 0f, -4.472136f, -8.944272f)]   // below: the pure pull toward it
    [InlineData(0f, -2f, 0f, 2f, 0f, 0f, 0f)]                     // the offset puts the pull point on the character
    [InlineData(0f, 10f, 0f, 2f, 0f, 10f, 0f)]                    // straight up: no sideways part to hold back
    [InlineData(3f, 0f, -4f, 2f, 5.570860f, 3.713907f, -7.427814f)] // level anchor: no brake however high the offset
    public void Reel_PullTable(float ax, float ay, float az, float offsetY, float ex, float ey, float ez)
    {
        // In the last row, anchor (3, 0, −4) plus offset 2 gives (3, 2, −4), of length √29 ≈
        // 5.385; scaled to speed 10 that is (5.571, 3.714, −7.428). In the second row the sum is
        // zero, and the result must be a zero vector rather than NaN from normalizing it.
        Vector3 pull = HookMotion.Acceleration(Vector3.Zero, new Vector3(ax, ay, az), new Vector3(0, offsetY, 0), 10f);

        Assert.Equal(ex, pull.X, 1e-4f);
        Assert.Equal(ey, pull.Y, 1e-4f);
        Assert.Equal(ez, pull.Z, 1e-4f);
    }

    [Fact]
    public void Reel_HighAnchorIsHeldBackSideways()
    {
        // Anchor 10 up and 5 ahead: the pull point rises steeply, so the sideways part is braked.
        var anchor = new Vector3(0, 10, -5);
        Vector3 pull = HookMotion.Acceleration(Vector3.Zero, anchor, HookMotion.LedgeOffset, 10f);
        Vector3 toPoint = Vector3.Normalize(anchor + HookMotion.LedgeOffset);
        // Taken from the anchor's own direction, without the offset: 10 / √125 ≈ 0.894 here. A
        // level anchor gives 0, hence no brake in the table above.
        float rise = Vector3.Normalize(anchor).Y;
        Assert.Equal(toPoint.Y * 10f, pull.Y, 1e-4f);
        // The pull runs toward −Z, so the positive term works against it. The vertical part
        // checked before it stays the unbraked pull.
        Assert.Equal(toPoint.Z * 10f + HookMotion.SteepAnchorBrake * rise * 5f, pull.Z, 1e-4f);
    }

    /// <summary>
    /// A kinematic body is not moved by gravity or forces, so the character stays put while the
    /// hook runs through its states.
    /// </summary>
    private static void Freeze(LocalPlayer local)
    {
        Body(local).IsKinematic = true;
    }

    private static Engine.Physics.Rigidbody Body(Player player) => player.GameObject.GetRequiredComponent<Engine.Physics.Rigidbody>();
}
