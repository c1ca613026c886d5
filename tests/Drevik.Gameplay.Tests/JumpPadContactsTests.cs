using System.Numerics;
using Drevik.Data.Arenas;
using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Engine.Timing;

namespace Drevik.Gameplay.Tests;

/// <summary>Launch pads under one character's feet, on a headless host with no arena: only the pads' rule acts.</summary>
public sealed class JumpPadContactsTests
{
    private static readonly JumpPad s_pad = new() { Name = "pad", Position = Vector3.Zero, Radius = 1f, Force = new Vector3(0f, 500f, 0f) };

    /// <summary>Feet per step (x only, at the pad's floor) and whether that step launches.</summary>
    [Theory]
    [InlineData(new[] { 3f, 0f }, new[] { false, true })]                 // stepping in launches
    [InlineData(new[] { 0f, 0.5f, 0f }, new[] { true, false, false })]    // standing on in it does not again
    [InlineData(new[] { 0f, 3f, 0f }, new[] { true, false, true })]       // out and back in launches again
    [InlineData(new[] { 3f, 1.5f, 3f }, new[] { false, false, false })]   // passing beside it does nothing
    public void EnteringAPad_LaunchesOnce(float[] xs, bool[] launches)
    {
        using var host = new GameHost(GameHostOptions.HeadlessManual(new ManualClock()));
        (Rigidbody body, CharacterMotor motor) = Body(host);
        var contacts = new JumpPadContacts([s_pad]);

        for (int i = 0; i < xs.Length; i++)
        {
            body.Velocity = new Vector3(0f, -5f, 0f);
            contacts.Step(motor, new Vector3(xs[i], 0f, 0f));
            // A launch forgets the fall at once; its force waits for the physics step.
            Assert.True(launches[i] == (body.Velocity.Y == 0f), $"step {i} at x {xs[i]}: velocity {body.Velocity}");
        }
    }

    [Fact]
    public void AfterClear_ThePadStoodInLaunchesAgain()
    {
        using var host = new GameHost(GameHostOptions.HeadlessManual(new ManualClock()));
        (Rigidbody body, CharacterMotor motor) = Body(host);
        var contacts = new JumpPadContacts([s_pad]);
        contacts.Step(motor, Vector3.Zero);

        body.Velocity = new Vector3(0f, -5f, 0f);
        contacts.Clear();
        contacts.Step(motor, Vector3.Zero);

        Assert.Equal(0f, body.Velocity.Y);
    }

    private static (Rigidbody, CharacterMotor) Body(GameHost host)
    {
        Rigidbody body = host.Scenes.ActiveScene.CreateObject("body").AddComponent(new Rigidbody { UseGravity = false });
        return (body, new CharacterMotor(body));
    }
}
