/*
 * Tests rigid bodies by running real simulation steps and comparing where bodies end up and how
 * fast they move. PhysicsScene supplies the ground and balls, and a default frame of 0.02 s equals
 * one physics step at 50 Hz, so frame counts are step counts. Single-step effects such as forces
 * and drag are checked against exact arithmetic, resting places and pushes with wider limits.
 * Gravity is switched off where it would blur the result.
 */
using System.Numerics;
using Drevik.Engine.Physics;

namespace Drevik.Engine.Tests.Physics;

public sealed class BodyTests
{
    private sealed class ContactLog : Component
    {
        public List<Collision> Entered { get; } = [];

        public List<Collision> Exited { get; } = [];

        protected internal override void OnCollisionEnter(Collision collision) => Entered.Add(collision);

        protected internal override void OnCollisionExit(Collision collision) => Exited.Add(collision);
    }

    [Fact]
    public void Ball_FallsAndRestsOnTheBox()
    {
        using var h = new HeadlessHost();
        PhysicsScene.Ground(h);
        Rigidbody ball = PhysicsScene.Ball(h, new Vector3(0, 5, 0));
        var contacts = ball.GameObject.AddComponent<ContactLog>();

        // 20 steps are 0.4 s, enough to see it falling; the next 180 give it time to land and
        // settle.
        h.Frames(20);
        Assert.True(ball.Transform.Position.Y < 4.5f, "the ball did not fall");
        h.Frames(180);

        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.True(ball.Velocity.Length() < 0.05f, $"still moving at {ball.Velocity}");
        // A single entry also shows that a resting contact is not reported again as a new one.
        Collision landing = Assert.Single(contacts.Entered);
        Assert.Equal("Ground", landing.Other.Name);
        Assert.True(landing.Normal.Y > 0.9f, $"normal {landing.Normal} does not point up from the ground");
        Assert.True(landing.RelativeVelocity.Y < -5f, $"relative velocity {landing.RelativeVelocity}");
    }

    /// <summary>
    /// Force is 10 / 2 × 0.02 = 0.1 and Acceleration skips the mass: 10 × 0.02 = 0.2. Impulse is 4
    /// / 2 = 2 whatever the step length, and VelocityChange is added as it is.
    /// </summary>
    public static TheoryData<ForceMode, float, Vector3, Vector3> ForceCases => new()
    {
        // mode, mass, vector, expected velocity change after one 50 Hz step
        { ForceMode.Force, 2f, new Vector3(10, 0, 0), new Vector3(0.1f, 0, 0) },
        { ForceMode.Acceleration, 2f, new Vector3(10, 0, 0), new Vector3(0.2f, 0, 0) },
        { ForceMode.Impulse, 2f, new Vector3(0, 4, 0), new Vector3(0, 2, 0) },
        { ForceMode.VelocityChange, 2f, new Vector3(0, 0, -3), new Vector3(0, 0, -3) },
    };

    [Theory]
    [MemberData(nameof(ForceCases))]
    public void Force_ChangesVelocityByMode(ForceMode mode, float mass, Vector3 vector, Vector3 expected)
    {
        using var h = new HeadlessHost();
        Rigidbody body = PhysicsScene.Ball(h, new Vector3(0, 10, 0));
        body.Mass = mass;
        body.UseGravity = false;
        body.AngularDrag = 0f;

        body.AddForce(vector, mode);
        h.Frame();

        Assert.Equal(expected, body.Velocity, new VectorComparer(1e-4f));
    }

    /// <summary>
    /// The full push is 10 / 2 = 5. Falloff is 1 - distance / radius, so radius 4 at distance 2
    /// halves it. An upwards modifier of 2 lowers the centre to (-2, 8, 0), which turns the push to
    /// 45 degrees without changing its strength.
    /// </summary>
    public static TheoryData<string, float, float, Vector3> ExplosionCases => new()
    {
        // blast 2 units to the left of a 2 kg ball, 10 N·s: radius, upwards modifier, expected velocity change
        { "radius 0 pushes at full strength", 0f, 0f, new Vector3(5, 0, 0) },
        { "halfway to the radius pushes at half", 4f, 0f, new Vector3(2.5f, 0, 0) },
        { "beyond the radius nothing", 1.5f, 0f, Vector3.Zero },
        { "a lowered centre lifts", 0f, 2f, new Vector3(5, 5, 0) / MathF.Sqrt(2) },
    };

    [Theory]
    [MemberData(nameof(ExplosionCases))]
    public void ExplosionForce_PushesAwayFromTheCentreWithFalloff(string what, float radius, float upwards, Vector3 expected)
    {
        using var h = new HeadlessHost();
        Rigidbody ball = PhysicsScene.Ball(h, new Vector3(0, 10, 0));
        ball.Mass = 2f;
        ball.UseGravity = false;
        h.Frame();

        // The velocity is read without another frame, so the impulse must take effect immediately.
        ball.AddExplosionForce(10f, new Vector3(-2, 10, 0), radius, upwards, ForceMode.Impulse);

        Assert.True(new VectorComparer(1e-4f).Equals(expected, ball.Velocity), $"{what}: {ball.Velocity}");
    }

    [Fact]
    public void Drag_ShrinksVelocityEachStep()
    {
        using var h = new HeadlessHost();
        Rigidbody body = PhysicsScene.Ball(h, new Vector3(0, 10, 0));
        body.UseGravity = false;
        // Each step multiplies the velocity by 1 - 3 × 0.02 = 0.94, so two steps leave about 8.836
        // of the 10.
        body.Drag = 3f;
        body.Velocity = new Vector3(10, 0, 0);

        h.Frames(2);

        Assert.Equal(10f * 0.94f * 0.94f, body.Velocity.X, 3);
    }

    [Fact]
    public void FrozenRotation_StaysUprightOnASlope()
    {
        using var h = new HeadlessHost();
        GameObject slope = h.Scene.CreateObject("Slope");
        slope.Transform.EulerAngles = new Vector3(30, 0, 0);
        slope.AddComponent(new BoxCollider { Size = new Vector3(10, 1, 10) });
        GameObject box = h.Scene.CreateObject("Box");
        box.Transform.Position = new Vector3(0, 3, 0);
        box.AddComponent(new BoxCollider());
        var body = box.AddComponent(new Rigidbody { Constraints = RigidbodyConstraints.FreezeRotation });

        h.Frames(60);

        // The dot product is the cosine of half the angle between the two rotations, so this
        // allows a tilt of about 1.6 degrees.
        Assert.True(Quaternion.Dot(box.Transform.Rotation, Quaternion.Identity) > 0.9999f, $"rotated to {box.Transform.Rotation}");
        // Proves that the box moved at all; one hanging in the air would stay upright too.
        Assert.True(body.Transform.Position.Y < 3f);
    }

    [Fact]
    public void Kinematic_MovesWhereItIsPutAndPushes()
    {
        using var h = new HeadlessHost();
        GameObject pusher = h.Scene.CreateObject("Pusher");
        pusher.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1) });
        var kinematic = pusher.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        Rigidbody ball = PhysicsScene.Ball(h, new Vector3(1.2f, 0, 0), 0.5f);
        ball.UseGravity = false;

        for (int i = 1; i <= 25; i++)
        {
            // The target advances 0.05 per step. The faces start 0.2 apart, the pusher's at 0.5
            // and the ball's at 0.7, so contact comes after about four steps and the rest is
            // pushing.
            kinematic.MovePosition(new Vector3(i * 0.05f, 0, 0));
            h.Frame();
        }

        Assert.Equal(1.25f, pusher.Transform.Position.X, 3);
        Assert.True(ball.Transform.Position.X > 1.5f, $"ball not pushed: {ball.Transform.Position}");
    }

    [Fact]
    public void Teleporting_TheTransformMovesTheBody()
    {
        using var h = new HeadlessHost();
        Rigidbody ball = PhysicsScene.Ball(h, new Vector3(0, 10, 0));
        ball.UseGravity = false;
        h.Frame();

        ball.Transform.Position = new Vector3(5, 5, 5);
        h.Frame();

        // Reads the body's own position, not the transform's, to show that the write reached the
        // simulation.
        Assert.Equal(new Vector3(5, 5, 5), ball.Position, new VectorComparer(1e-3f));
    }

    [Fact]
    public void IgnoredLayers_PassThroughEachOther()
    {
        using var h = new HeadlessHost();
        PhysicsScene.Ground(h, layer: 8);
        Rigidbody ghost = PhysicsScene.Ball(h, new Vector3(0, 2, 0), layer: 9);
        Rigidbody solid = PhysicsScene.Ball(h, new Vector3(3, 2, 0), layer: 10);
        // Only the pair 8 and 9 is ignored; the ball on layer 10 shows that the ground still stops
        // others.
        h.Host.Physics.IgnoreLayerCollision(8, 9);

        h.Frames(100);

        Assert.True(ghost.Transform.Position.Y < -5f, "the ignored layer still collided");
        Assert.Equal(0.5f, solid.Transform.Position.Y, 1);
    }

    [Fact]
    public void RemovingTheBody_LeavesItsColliderAsStaticGeometry()
    {
        using var h = new HeadlessHost();
        Rigidbody platform = PhysicsScene.Ball(h, new Vector3(0, 0, 0), 1f);
        platform.UseGravity = false;
        h.Frame();

        platform.Destroy();
        // Removal takes effect at the end of a frame, so this one must run before the ball is
        // dropped. The ball then rests at 1 + 0.5 = 1.5, the sum of both radii.
        h.Frame();
        Rigidbody ball = PhysicsScene.Ball(h, new Vector3(0, 4, 0));
        h.Frames(150);

        Assert.Equal(1.5f, ball.Transform.Position.Y, 1);
    }
}
