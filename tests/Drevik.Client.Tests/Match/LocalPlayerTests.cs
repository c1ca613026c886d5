/*
 * Drives the local character directly through Move, Jump and the weapon calls, then compares the
 * body's velocity or the messages sent with values worked out from the shipped configuration. Each
 * test builds its own MatchHost. Move only takes effect in the physics step of the next frame, so
 * those tests call it, run one frame and then read the velocity, while a jump shows in the
 * velocity at once. The message tests look at what the host recorded in Sent, most of them
 * clearing it first to drop what the spawn sent.
 */
using Drevik.Client.Match;
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>The local character under the controls' forces, and what it reports every fixed step.</summary>
public sealed class LocalPlayerTests
{
    /// <summary>
    /// Length of one fixed step in seconds. The expected velocities count on a plain Frame()
    /// running exactly one such step.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>Velocity kept through one step of the body's linear drag.</summary>
    private const float DragKeep = 1f - CharacterMotor.Drag * Dt;

    /// <summary>Most the contact with the floor can take off a sliding body in one step.</summary>
    private const float FrictionSlack = 0.05f;

    /// <summary>
    /// The row the character itself is tuned by, so the expected numbers follow the table when its
    /// values change.
    /// </summary>
    private static ConfigRow Config => GameData.Config[0];

    /// <summary>
    /// Standing on the floor uses MoveForce, 30 m up uses MoveForceFlying. The air case allows
    /// almost no error because nothing touches the body there.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Move_PushesForwardWithTheGroundOrAirForce(bool grounded)
    {
        using var match = new MatchHost();
        LocalPlayer local = match.SpawnLocal(new Vector3(0, grounded ? 0 : 30, 0));
        Assert.Equal(grounded, local.IsGrounded);
        float force = grounded ? Config.MoveForce : Config.MoveForceFlying;

        local.Move(new Vector2(0, 1));
        match.Frame();

        // From rest, one step adds force times Dt and drag then takes its share. No mass enters
        // the expected value.
        Vector3 v = Rigidbody(local).Velocity;
        // Facing along −Z.
        Assert.Equal(-force * Dt * DragKeep, v.Z, grounded ? FrictionSlack : 1e-4f);
        Assert.Equal(0f, v.X, 1e-4f);
    }

    /// <summary>Heading along +X in the air at the given speed, one step of stick input.</summary>
    [Theory]
    [InlineData(12f, 0f, 1f, 0f, 0f)]      // along the motion above top speed: nothing added
    [InlineData(12f, 1f, 0f, 0f, 1f)]      // sideways above top speed: still turns at full force
    [InlineData(12f, 0f, -1f, -1f, 0f)]    // against the motion: brakes at full force
    [InlineData(5f, 0f, 1f, 1f, 0f)]       // along the motion below top speed: full force
    public void Move_AboveTopSpeedOnlySteersAndBrakes(float speed, float right, float forward, float alongForces, float sideForces)
    {
        using var match = new MatchHost();
        LocalPlayer local = match.SpawnLocal(new Vector3(0, 30, 0));
        // Yaw 0 faces −Z and 270 faces +X, so the forward stick acts along the motion and the
        // sideways stick along Z.
        local.SetRotation(new Vector3(0, 270, 0)); // facing +X
        Rigidbody(local).Velocity = new Vector3(speed, 0, 0);

        local.Move(new Vector2(right, forward));
        match.Frame();

        float f = Config.MoveForceFlying * Dt;
        Vector3 v = Rigidbody(local).Velocity;
        // At 12 with the stick forward, only drag changes the speed: 12 × DragKeep. At 5, the full
        // push f is added before the drag.
        Assert.Equal((speed + alongForces * f) * DragKeep, v.X, 1e-3f);
        // Only the size of the sideways push is compared, so this does not check which way along Z
        // a right stick steers.
        Assert.Equal(sideForces * f * DragKeep, MathF.Abs(v.Z), 1e-3f);
    }

    /// <summary>
    /// Friction needs both the ground and a released stick; in the other two cases the factor is 1
    /// and drag alone slows the body.
    /// </summary>
    [Theory]
    [InlineData(true, false, CharacterMotor.GroundFriction)]
    [InlineData(false, false, 1f)]
    [InlineData(true, true, 1f)]
    public void Release_SlowsTheCharacterOnTheGroundOnly(bool grounded, bool moving, float keep)
    {
        using var match = new MatchHost();
        LocalPlayer local = match.SpawnLocal(new Vector3(0, grounded ? 0 : 30, 0));
        // Set without calling Move, so no force is added and the velocity shows the friction
        // alone.
        local.Moving = moving;
        Rigidbody(local).Velocity = new Vector3(6, 0, -4);

        match.Frame();

        Vector3 v = Rigidbody(local).Velocity;
        Assert.Equal(6f * keep * DragKeep, v.X, grounded ? FrictionSlack : 1e-4f);
        Assert.Equal(-4f * keep * DragKeep, v.Z, grounded ? FrictionSlack : 1e-4f);
    }

    /// <summary>
    /// The steps share one cooldown that starts at the first jump, so their order matters: refused
    /// in the air, refused on the ground too early, then allowed.
    /// </summary>
    [Fact]
    public void Jump_OncePerCooldownOnTheGroundAndNeverInTheAir()
    {
        using var match = new MatchHost();
        LocalPlayer local = match.SpawnLocal(Vector3.Zero);
        Engine.Physics.Rigidbody body = Rigidbody(local);

        local.Jump();
        Assert.Equal(Config.JumpForce, body.Velocity.Y, 1e-4f);

        match.Frame();
        local.Jump(); // in the air
        // The body has already lost some speed in the frame before, so a jump that took effect
        // would bring it back to JumpForce or more.
        Assert.True(body.Velocity.Y < Config.JumpForce, "a jump in the air added speed");

        BackOnTheGround(match, local);
        local.Jump(); // standing again, but within the cooldown
        Assert.Equal(0f, body.Velocity.Y, 1e-3f);

        // Waits a full cooldown from now, which is longer than needed since the jump came earlier.
        // The character is then set down again so that only the cooldown could refuse the jump.
        match.RunUntil(match.Now + Config.JumpCooldown);
        BackOnTheGround(match, local);
        local.Jump();
        Assert.Equal(Config.JumpForce, body.Velocity.Y, 1e-4f);
    }

    /// <summary>
    /// A frame of 0.06 s holds three fixed steps of 0.02 s, so three reports go out in it.
    /// </summary>
    [Theory]
    [InlineData(0.02, 1)]
    [InlineData(0.06, 3)]
    public void Report_OnePerFixedStepAllCarryingTheFrameTimestamp(double frameSeconds, int updates)
    {
        using var match = new MatchHost(startSeconds: 10);
        LocalPlayer local = match.SpawnLocal(new Vector3(2, 0, -3), characterID: 9);
        local.SetRotation(new Vector3(20, 300, 0));
        match.Sent.Clear();

        match.Frame(frameSeconds);

        PhysUpdate[] sent = [.. match.SentOf<PhysUpdate>()];
        Assert.Equal(updates, sent.Length);
        Assert.All(match.Sent, s => Assert.Equal(Channel.Type.Unreliable, s.Channel));
        uint timestamp = InstanceSystem.ToMicrosSinceBaseFrame(NetClient.FrameTime);
        // Reports from one long frame share the frame's time; they are not spread 0.02 s apart.
        Assert.All(sent, u => Assert.Equal(timestamp, u.Timestamp));
        PhysUpdate first = sent[0];
        // The ID is that of the character, 9, and not the player's. Position gets a small
        // tolerance because the body has gone through a physics step.
        Assert.Equal((9, 2f, -3f), (first.ID, first.X, first.Z), new TupleComparer());
        Assert.Equal(300f, first.RotY, 1e-2f);
        Assert.Equal(20f, first.RotX, 1e-2f);
    }

    [Fact]
    public void Report_HeldBackWhileADialogIsOpen()
    {
        using var match = new MatchHost();
        DialogManager dialogs = match.AddDialogs();
        match.SpawnLocal(Vector3.Zero);
        GenericDialog.Create("", "MI_UNKNOWN_ERROR").Show();
        match.Sent.Clear();

        match.Frames(3);
        Assert.Empty(match.SentOf<PhysUpdate>());

        dialogs.PopAll();
        match.Frame();
        // Exactly one report after closing shows that those held back during the three frames are
        // dropped, not sent late.
        Assert.Single(match.SentOf<PhysUpdate>());
    }

    /// <summary>
    /// Sent is not cleared here, so the list also holds the selection of weapon 2 that comes from
    /// the spawn, before the two calls made by the test. Movement reports, being unreliable, are
    /// filtered out.
    /// </summary>
    [Fact]
    public void Weapons_ChoiceAndDropAreAskedOfTheServerReliably()
    {
        using var match = new MatchHost();
        SpawnCharacter spawn = match.SpawnMessage(MatchHost.ClientID, 1, Vector3.Zero);
        spawn.Weapons = [1, 2];
        spawn.Ammos = [60, 10];
        spawn.Weapon = 2;
        match.Deliver(spawn);
        LocalPlayer local = match.Players.LocalPlayer!;

        local.SelectWeapon(1);
        local.DropWeapon(1);

        object[] reliable = [.. match.Sent.Where(s => s.Channel == Channel.Type.Reliable).Select(s => s.Message)];
        Assert.Equal(
            [new SelectWeapon { PlayerID = MatchHost.ClientID, WeaponID = 2 }, new SelectWeapon { PlayerID = MatchHost.ClientID, WeaponID = 1 },
             new DropWeapon { PlayerID = MatchHost.ClientID, WeaponID = 1 }],
            reliable);
        // Dropping the weapon in hand leaves nothing selected, even though weapon 2 is still
        // carried. This holds at once, with no answer from the server delivered.
        Assert.Null(local.SelectedWeapon);
        Assert.Equal([2], local.Weapons.Keys);
    }

    private static Engine.Physics.Rigidbody Rigidbody(Player player) => player.GameObject.GetRequiredComponent<Engine.Physics.Rigidbody>();

    /// <summary>
    /// Puts the character back on the floor at rest. The velocity is cleared before the frame so
    /// the body does not leave again, and after it so that nothing left by the step disturbs the
    /// check for zero upward speed. It uses up one frame of the cooldown.
    /// </summary>
    private static void BackOnTheGround(MatchHost match, LocalPlayer local)
    {
        local.SetPosition(Vector3.Zero);
        Rigidbody(local).Velocity = Vector3.Zero;
        match.Frame();
        Rigidbody(local).Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Compares ID and position with 0.05 of slack per coordinate, where plain tuple equality would
    /// want the floats to match exactly.
    /// </summary>
    private sealed class TupleComparer : IEqualityComparer<(int, float, float)>
    {
        public bool Equals((int, float, float) a, (int, float, float) b) =>
            a.Item1 == b.Item1 && MathF.Abs(a.Item2 - b.Item2) < 0.05f && MathF.Abs(a.Item3 - b.Item3) < 0.05f;

        /// <summary>
        /// Uses the ID alone: two positions within the slack count as equal and must give the same
        /// hash, which hashing the floats would break.
        /// </summary>
        public int GetHashCode((int, float, float) value) => value.Item1;
    }
}
