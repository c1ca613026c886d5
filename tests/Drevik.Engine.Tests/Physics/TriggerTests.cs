/*
 * Lets a ball fall through or rest in box triggers and checks which enter, stay and exit callbacks
 * arrive, and in what order. Each test builds its own scene, attaches a log component before the
 * first frame, steps a fixed number of frames and only then reads the log.
 */
using System.Numerics;
using Drevik.Engine.Physics;

namespace Drevik.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// Records callbacks as text in the order they arrive. The name is the other collider's, so a
    /// log on the volume reads "enter Ball" and one on the ball reads "enter Volume".
    /// </summary>
    private sealed class TriggerLog : Component
    {
        public List<string> Events { get; } = [];

        protected internal override void OnTriggerEnter(Collider other) => Events.Add($"enter {other.Name}");

        protected internal override void OnTriggerStay(Collider other) => Events.Add($"stay {other.Name}");

        protected internal override void OnTriggerExit(Collider other) => Events.Add($"exit {other.Name}");
    }

    [Fact]
    public void Trigger_FiresEnterAndExitOnceForAFallingBody()
    {
        using var h = new HeadlessHost();
        GameObject volume = PhysicsScene.StaticShape(h, "Volume", new Vector3(0, 5, 0), new BoxCollider { Size = new Vector3(4, 1, 4), IsTrigger = true });
        var volumeLog = volume.AddComponent<TriggerLog>();
        Rigidbody ball = PhysicsScene.Ball(h, new Vector3(0, 10, 0), 0.25f);
        var ballLog = ball.GameObject.AddComponent<TriggerLog>();

        h.Frames(150);

        // There is no ground here, so a ball that passes the volume keeps falling; a solid one
        // would hold it near y = 5.75.
        Assert.True(ball.Transform.Position.Y < 0, "the trigger stopped the ball");
        Assert.Equal(1, volumeLog.Events.Count(e => e == "enter Ball"));
        Assert.Equal(1, volumeLog.Events.Count(e => e == "exit Ball"));
        Assert.True(volumeLog.Events.IndexOf("enter Ball") < volumeLog.Events.IndexOf("exit Ball"));
        // Stay events are left out because their number depends on how many steps the crossing
        // takes.
        Assert.Equal(["enter Volume", "exit Volume"], ballLog.Events.Where(e => !e.StartsWith("stay")));
    }

    [Fact]
    public void Trigger_ReportsStayWhileABodyRestsInside()
    {
        using var h = new HeadlessHost();
        PhysicsScene.Ground(h);
        GameObject pad = PhysicsScene.StaticShape(h, "Pad", new Vector3(0, 0.5f, 0), new BoxCollider { Size = new Vector3(3, 1, 3), IsTrigger = true });
        var log = pad.AddComponent<TriggerLog>();
        // The ball starts inside the pad, which spans y = 0 to 1, so enter must come without a
        // boundary being crossed.
        Rigidbody ball = PhysicsScene.Ball(h, new Vector3(0, 0.5f, 0));
        ball.SleepThreshold = 0.5f;

        h.Frames(200); // long enough for the ball to fall asleep

        Assert.Equal("enter Ball", log.Events[0]);
        Assert.DoesNotContain("exit Ball", log.Events);
        Assert.Equal("stay Ball", log.Events[^1]);
    }

    [Fact]
    public void Trigger_IgnoresLayersThatDoNotCollide()
    {
        using var h = new HeadlessHost();
        GameObject volume = PhysicsScene.StaticShape(h, "Volume", new Vector3(0, 5, 0), new BoxCollider { Size = new Vector3(4, 1, 4), IsTrigger = true }, layer: 3);
        var log = volume.AddComponent<TriggerLog>();
        PhysicsScene.Ball(h, new Vector3(0, 10, 0), 0.25f, layer: 4);
        // Set before the first frame. The ball's path is the same as in the falling test, so only
        // the ignored layer pair keeps the log empty.
        h.Host.Physics.IgnoreLayerCollision(3, 4);

        h.Frames(100);

        Assert.Empty(log.Events);
    }
}
