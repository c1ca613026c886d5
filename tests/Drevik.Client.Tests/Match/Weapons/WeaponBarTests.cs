/*
 * Checks the weapon bar against one running sequence: spawn with two weapons, shoot, then switch
 * weapon and take damage. The bar is found below the PlayerSystem's object, and its Shown and
 * HealthShown are read after a frame has followed each change.
 */
using Drevik.Client.Match;
using Drevik.Client.Match.Cameras;
using Drevik.Client.Match.Weapons;
using Drevik.Data.Texts;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match.Weapons;

/// <summary>The weapon bar and health readout of the match interface, as the observed character's state changes.</summary>
public sealed class WeaponBarTests
{
    [Fact]
    public void Bar_FollowsAmmunitionSelectionAndHealth()
    {
        // The host's own player system is left out because the test adds one that carries the HUD
        // template.
        using var match = new MatchHost(withPlayerSystem: false);
        match.Scene.CreateObject("Camera").AddComponent<IngameCamera>();
        match.Scene.CreateObject("Match").AddComponent(new PlayerSystem { HudTemplate = MatchHud.Template });
        match.Frame();
        LocalPlayer local = (LocalPlayer)match.SpawnArmed(MatchHost.ClientID, 1, Vector3.Zero, ("carbine", 3), ("tumbler", 4));
        WeaponBar bar = match.Players.GameObject.GetComponentInChildren<WeaponBar>()!;
        match.RunUntil(match.Now + 1);
        string carbine = Localization.Get(WeaponHost.Row("carbine").Name!);
        string tumbler = Localization.Get(WeaponHost.Row("tumbler").Name!);
        Assert.Equal([(carbine, "3", true), (tumbler, "4", false)], bar.Shown);
        Assert.Equal("+100", bar.HealthShown);

        local.ShootWeapon();
        match.Frame();
        Assert.Equal([(carbine, "2", true), (tumbler, "4", false)], bar.Shown);

        local.SelectWeapon(WeaponHost.Row("tumbler").ID);
        match.Deliver(new HealthChange { TargetPlayer = MatchHost.ClientID, SourcePlayer = 30, Delta = -75, Weapon = WeaponHost.Row("carbine").ID });
        match.Frame();
        // The shot and the switch leave both counts alone from here on; just the selected flag
        // moves. Health goes from 100 to 25 through the delivered delta of -75.
        Assert.Equal([(carbine, "2", false), (tumbler, "4", true)], bar.Shown);
        Assert.Equal("+25", bar.HealthShown);
    }
}
