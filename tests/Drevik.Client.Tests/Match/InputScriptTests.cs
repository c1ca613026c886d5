/*
 * Runs InputScript as a component in a headless match and watches what its steps do to the view,
 * the mouse buttons and the current step. A script starts once it is added to the scene, so
 * players, teams and walls are placed first. Time moves only through RunUntil and Frames, and each
 * check is timed to fall inside a step or after its end.
 */
using Drevik.Client.DevTools;
using Drevik.Client.Match;
using Drevik.Client.Tests.Match.Weapons;
using Drevik.Engine.Input;
using Drevik.Gameplay;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>The screenshot script's match steps in a headless match.</summary>
public sealed class InputScriptTests
{
    [Fact]
    public void Aim_KeepsTheViewOnTheNearestEnemyInSight_AndAwaitDeadWaitsForTheOwnDespawn()
    {
        using var match = new MatchHost("Tutorial.Practice");
        LocalPlayer local = match.SpawnLocal(new Vector3(-18.5f, 0, 14));
        match.Team(MatchHost.ClientID, Teams.Blue);
        match.Team(30, Teams.Red);
        match.Team(31, Teams.Blue);
        // A team mate nearer than the enemy, who stands off to the side.
        match.Spawn(31, 2, new Vector3(-18.5f, 0, 11));
        Player enemy = match.Spawn(30, 3, new Vector3(-12.5f, 0, 8));
        // The second aim gives the script a step to move on to, so leaving "await dead" can be
        // seen in Step.
        var script = match.Scene.CreateObject("Script").AddComponent(new InputScript("aim 0.5; await dead; aim 5"));

        match.RunUntil(match.Now + 0.3);
        Vector3 view = local.CameraNode.Forward;
        Vector3 toEnemy = Vector3.Normalize(enemy.CameraNode.Position - local.CameraNode.Position);
        // A dot product of 0.98 allows about 11 degrees. The team mate stands straight ahead and
        // the enemy 45 degrees to the side, so a view left on the team mate gives about 0.71 and
        // fails.
        Assert.True(Vector3.Dot(view, toEnemy) > 0.98f, $"looks along {view}, the enemy is along {toEnemy}");

        // By now 1.3 s have passed. The aim ended after 0.5 s, and the script must stay on the
        // wait until the despawn arrives.
        match.RunUntil(match.Now + 1);
        Assert.Equal("await dead", script.Step);
        match.Deliver(new Drevik.Protocol.Match.DespawnCharacter { ID = MatchHost.ClientID, Reason = Drevik.Protocol.Match.DespawnCharacter.DespawnReason.Death });
        match.Frames(3);
        Assert.Equal("aim 5", script.Step);
    }

    /// <summary>An enemy behind a wall is not turned to, even when it is the only one: the script never aims through the arena.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Aim_TurnsOnlyToAnEnemyInSight(bool walled)
    {
        using var match = new MatchHost();
        LocalPlayer local = match.SpawnLocal(Vector3.Zero);
        local.SetRotation(new Vector3(0, 0, 0)); // along −Z, away from the enemy
        match.Team(MatchHost.ClientID, Teams.Blue);
        match.Team(30, Teams.Red);
        Player enemy = match.Spawn(30, 3, new Vector3(6, 0, 6));
        // The block's centre is halfway between the two characters, across the line of sight.
        if (walled)
            TestBlocks.Add(match, new Vector3(3, 1.5f, 3), new Vector3(6, 4, 0.5f));
        Vector3 before = local.CameraNode.Forward;
        match.Scene.CreateObject("Script").AddComponent(new InputScript("aim 0.5"));

        match.RunUntil(match.Now + 0.3);

        Vector3 toEnemy = Vector3.Normalize(enemy.CameraNode.Position - local.CameraNode.Position);
        Vector3 view = local.CameraNode.Forward;
        Assert.Equal(!walled, Vector3.Dot(view, toEnemy) > 0.98f);
        // Missing the enemy is not enough, as a view turned part of the way would pass that too;
        // 0.999 leaves under 3 degrees.
        if (walled)
            Assert.True(Vector3.Dot(view, before) > 0.999f, $"turned from {before} to {view} with the enemy out of sight");
    }

    [Theory]
    [InlineData("hold MouseLeft 0.4", MouseButton.Left)]
    [InlineData("aim 0.4 MouseRight", MouseButton.Right)]
    public void MouseButtons_AreHeldForTheStep_ThenLetGo(string step, MouseButton button)
    {
        using var match = new MatchHost();
        match.SpawnLocal(Vector3.Zero);
        var script = match.Scene.CreateObject("Script").AddComponent(new InputScript(step));

        match.RunUntil(match.Now + 0.2);
        Assert.True(match.Host.Input.GetMouseButton(button), $"{button} held during \"{step}\"");

        // Now 0.6 s in, past the 0.4 s step. It was the last one, so Step is null and the button
        // must be up.
        match.RunUntil(match.Now + 0.4);
        Assert.Null(script.Step);
        Assert.False(match.Host.Input.GetMouseButton(button));
    }
}
