using Drevik.Client.Match;
using Drevik.Client.Match.Cameras;
using Drevik.Client.Match.Weapons;
using Drevik.Gameplay;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match.Weapons;

/// <summary>Where the arcs toward an attacker point, and when they show.</summary>
public sealed class DamageDirectionTests
{
    private const int Own = MatchHost.ClientID;
    private const int Enemy = 30;
    private const int Other = 31;

    /// <summary>Looking along −Z (the engine's forward) or along +X; height plays no part.</summary>
    [Theory]
    [InlineData(0, 0, -1, 0, 0, -5, 0)]
    [InlineData(0, 0, -1, 5, 0, 0, 90)]
    [InlineData(0, 0, -1, -5, 0, 0, -90)]
    [InlineData(0, 0, -1, 3, 9, -3, 45)]
    [InlineData(1, 0, 0, 0, 0, 5, 90)]
    [InlineData(1, -0.8, 0, 0, 0, -5, -90)]
    [InlineData(1, 0, 0, -5, 0, 0, 180)]
    [InlineData(0, -1, 0, 5, 0, 0, 0)] // straight down: no heading to measure against
    public void ScreenAngle_MeasuresClockwiseFromAhead(float fx, float fy, float fz, float tx, float ty, float tz, float degrees)
    {
        float angle = DamageDirection.ScreenAngle(Vector3.Zero, new Vector3(fx, fy, fz), new Vector3(tx, ty, tz));
        Assert.Equal(degrees, MathF.Abs(degrees) == 180 ? MathF.Abs(angle) : angle, 0.01f);
    }

    /// <summary>
    /// Hurt by an enemy on the right and one on the left: an arc for each; a second hit by the first renews its arc
    /// instead of adding one; the own shots, a fall and a negated hit show none; all fade after their time.
    /// </summary>
    [Fact]
    public void Arcs_PointAtEachAttacker_AndFade()
    {
        using var match = new MatchHost(withPlayerSystem: false);
        match.Scene.CreateObject("Camera").AddComponent<IngameCamera>();
        match.Scene.CreateObject("Match").AddComponent(new PlayerSystem { HudTemplate = MatchHud.Template });
        match.Frame();
        match.Deliver(new TeamAssignment { PlayerID = Own, TeamID = Teams.Blue });
        match.Deliver(new TeamAssignment { PlayerID = Enemy, TeamID = Teams.Red });
        match.Deliver(new TeamAssignment { PlayerID = Other, TeamID = Teams.Red });
        match.SpawnLocal(Vector3.Zero);
        match.Spawn(Enemy, 5, new Vector3(10, 0, 0));
        match.Spawn(Other, 6, new Vector3(-10, 0, 0));
        match.Frame();
        DamageDirection arcs = match.Players.GameObject.GetComponentInChildren<DamageDirection>()!;

        match.Deliver(Hit(Own, Enemy));
        match.Deliver(Hit(Own, Own));
        match.Deliver(Hit(Enemy, Own) with { Negated = true });
        match.Frame();
        Assert.Empty(arcs.Shown);

        match.Deliver(Hit(Enemy, Own));
        match.Deliver(Hit(Other, Own));
        match.Frame();
        match.Deliver(Hit(Enemy, Own));
        match.Frame();
        Assert.Equal([-90f, 90f], arcs.Shown.Select(angle => MathF.Round(angle)).Order());

        match.RunUntil(match.Now + DamageDirection.Seconds + 0.1);
        Assert.Empty(arcs.Shown);
    }

    private static HealthChange Hit(int source, int target) => new() { SourcePlayer = source, TargetPlayer = target, Delta = -10 };
}
