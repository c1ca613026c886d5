using Drevik.Client.Match;
using Drevik.Client.Session;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>
/// Remote characters played back from relayed samples, through the registry, against the server clock:
/// each case delivers its samples at their arrival times and then looks at the character at one moment.
/// </summary>
public sealed class PlayerPredictorTests
{
    private const int RemoteID = 21;
    private const byte RemoteCharacter = 4;

    /// <summary>A sample: its timestamp and position, and when (ms after the frame base) it arrives.</summary>
    public sealed record Sample(int Ms, float X, float Z, int ArriveMs, float Yaw = 0f);

    public sealed record Case(string Name, Sample[] Samples, int LookMs, float X, float Z)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Case> Cases => new()
    {
        // Every 20 ms, 40 ms in transit: shown 60 ms behind the newest sample, between the two samples around it.
        new Case("steady stream", Steady(0, 200, 40, ms => (ms * 0.01f, ms * ms * 1e-5f)), 250, 1.5f, 0.226f),
        // No samples from 40 to 140 ms: the gap is bridged on the line between the samples on either side.
        new Case("gap", [new(0, 0, 0, 40), new(20, 1, 0, 60), new(40, 2, 0, 80), new(140, 2, 5, 180)], 190, 2f, 2.5f),
        // The second copy of a timestamp is dropped.
        new Case("duplicate", [new(0, 0, 0, 40), new(20, 1, 0, 60), new(20, 9, 9, 61), new(40, 2, 0, 80)], 130, 1.5f, 0f),
        // A sample older than the newest one kept arrives late and is dropped.
        new Case("out of order", [new(0, 0, 0, 40), new(40, 4, 0, 80), new(20, 50, 50, 81)], 120, 2f, 0f),
        // 200 ms in transit: the playback moves back by the average age and stays between samples.
        new Case("late stream", Steady(0, 400, 200, ms => (ms * 0.01f, 0f)), 600, 3.4f, 0f),
        // The samples stop: the character goes on along the last velocity for up to two seconds.
        new Case("stream stops", Steady(0, 100, 0, ms => (ms * 0.01f, 0f)), 1660, 16f, 0f),
        // The clock jumps far past the newest sample: the character rests on it.
        new Case("jump in time", Steady(0, 100, 0, ms => (ms * 0.01f, 0f)), 2700, 1f, 0f),
        // One sample: the character stands on it.
        new Case("single sample", [new(0, 3, 4, 10)], 500, 3f, 4f),
        // All samples lie after the moment shown: the character stays where the first one put it.
        new Case("ahead of playback", [new(100, 5, 0, 100), new(120, 6, 0, 120)], 130, 5f, 0f),
        // In the instance's first moments the moment shown lies before frame 0 and must not wrap around.
        new Case("before frame zero", [new(0, 1, 0, 0), new(20, 2, 0, 20)], 30, 1f, 0f),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Playback_PlacesTheCharacter(Case c)
    {
        using var match = new MatchHost(startSeconds: -1);
        Player remote = match.Spawn(RemoteID, RemoteCharacter, new Vector3(-50, 0, -50));

        Play(match, c.Samples, c.LookMs);

        Vector3 at = remote.Transform.Position;
        Assert.Equal(c.X, at.X, 3);
        Assert.Equal(c.Z, at.Z, 3);
    }

    [Theory]
    [InlineData(1660, 10f)]
    [InlineData(2700, 0f)]
    public void Velocity_FollowsTheLastSamplesUntilExtrapolationEnds(int lookMs, float speed)
    {
        using var match = new MatchHost(startSeconds: -1);
        Player remote = match.Spawn(RemoteID, RemoteCharacter, Vector3.Zero);

        Play(match, Steady(0, 100, 0, ms => (ms * 0.01f, 0f)), lookMs);

        Assert.Equal(speed, remote.GetComponent<PlayerPredictor>()!.Velocity.X, 3);
    }

    [Fact]
    public void Yaw_TurnsTheShortWayAcrossNorth()
    {
        using var match = new MatchHost(startSeconds: -1);
        Player remote = match.Spawn(RemoteID, RemoteCharacter, Vector3.Zero);

        Play(match, [new(0, 0, 0, 40, Yaw: 350f), new(40, 0, 0, 80, Yaw: 10f)], 120);

        float yaw = Drevik.Engine.Euler.FromQuaternion(remote.RotateYNode.LocalRotation).Y;
        Assert.True(yaw < 0.01f || yaw > 359.99f, $"halfway from 350 to 10 degrees is 0, not {yaw}");
    }

    [Fact]
    public void ASampleOfTheLocalCharacter_IsTheServersCorrection_FarAtOnce_NearEasedIn()
    {
        using var match = new MatchHost();
        LocalPlayer local = match.SpawnLocal(new Vector3(1, 0, 1), characterID: 2);
        match.Frames(5);

        match.Deliver(new PhysUpdate { ID = 2, Timestamp = InstanceSystem.MicrosSinceBaseFrame, X = 1.5f, Y = 0, Z = 1 });
        match.Frame();
        Assert.True(local.Transform.Position.X < 1.45f, $"a small correction jumped at once to {local.Transform.Position}");
        match.Frames(10);
        Assert.Equal(1.5f, local.Transform.Position.X, 1);

        match.Deliver(new PhysUpdate { ID = 2, Timestamp = InstanceSystem.MicrosSinceBaseFrame, X = 10, Y = 0, Z = 10 });
        match.Frame();
        Assert.Equal(10f, local.Transform.Position.X, 1);
        Assert.Equal(10f, local.Transform.Position.Z, 1);
    }

    [Fact]
    public void Bundle_RoutesEachSampleToItsCharacter()
    {
        using var match = new MatchHost();
        Player a = match.Spawn(30, 5, Vector3.Zero);
        Player b = match.Spawn(31, 6, Vector3.Zero);
        uint now = InstanceSystem.MicrosSinceBaseFrame;

        match.Deliver(new PhysUpdateBundle { Updates = [new() { ID = 5, Timestamp = now, X = 3 }, new() { ID = 6, Timestamp = now, X = -3 }] });
        match.Deliver(new PhysUpdateBundle());
        match.Frame();

        Assert.Equal((3f, -3f), (a.Transform.Position.X, b.Transform.Position.X));
    }

    private static Sample[] Steady(int fromMs, int toMs, int transitMs, Func<int, (float X, float Z)> path) =>
        [.. Enumerable.Range(0, (toMs - fromMs) / 20 + 1).Select(i => fromMs + i * 20)
            .Select(ms => new Sample(ms, path(ms).X, path(ms).Z, ms + transitMs))];

    /// <summary>Delivers each sample in the frame of its arrival, then runs the frame at <paramref name="lookMs"/>.</summary>
    private static void Play(MatchHost match, Sample[] samples, int lookMs)
    {
        foreach (Sample sample in samples.OrderBy(s => s.ArriveMs))
        {
            match.RunUntil(sample.ArriveMs / 1000.0);
            match.Deliver(new PhysUpdate
            {
                ID = RemoteCharacter,
                Timestamp = (uint)(sample.Ms * 1000),
                X = sample.X,
                Z = sample.Z,
                RotY = sample.Yaw,
            });
        }
        match.RunUntil(lookMs / 1000.0);
    }
}
