/*
 * Checks what the weapon bar and the health readout show as a match runs. Each test builds a host
 * without its player system, adds a camera and a player system that carries the HUD template, and
 * runs a frame before it spawns the local character. The HUD components are then looked up under
 * the player system's object, and their shown values are compared after shots, selections and
 * delivered messages.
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
        using var match = new MatchHost(withPlayerSystem: false);
        match.Scene.CreateObject("Camera").AddComponent<IngameCamera>();
        match.Scene.CreateObject("Match").AddComponent(new PlayerSystem { HudTemplate = MatchHud.Template });
        match.Frame();
        LocalPlayer local = (LocalPlayer)match.SpawnArmed(MatchHost.ClientID, 1, Vector3.Zero, ("carbine", 3), ("tumbler", 4));
        WeaponBar bar = match.Players.GameObject.GetComponentInChildren<WeaponBar>()!;
        HealthReadout health = match.Players.GameObject.GetComponentInChildren<HealthReadout>()!;
        match.RunUntil(match.Now + 1);
        string carbine = Localization.Get(WeaponHost.Row("carbine").Name!);
        string tumbler = Localization.Get(WeaponHost.Row("tumbler").Name!);
        Assert.Equal([(carbine, "3", true), (tumbler, "4", false)], bar.Shown);
        Assert.Equal(("100", 1f), (health.Shown, health.Fill));

        // One shot takes the carbine from 3 rounds to 2 and leaves the tumbler's count alone.
        local.ShootWeapon();
        match.Frame();
        Assert.Equal([(carbine, "2", true), (tumbler, "4", false)], bar.Shown);

        local.SelectWeapon(WeaponHost.Row("tumbler").ID);
        // The delta is signed: 100 − 75 leaves 25, which the readout shows as text and as a fill
        // of 0.25.
        match.Deliver(new HealthChange { TargetPlayer = MatchHost.ClientID, SourcePlayer = 30, Delta = -75, Weapon = WeaponHost.Row("carbine").ID });
        match.Frame();
        Assert.Equal([(carbine, "2", false), (tumbler, "4", true)], bar.Shown);
        Assert.Equal(("25", 0.25f), (health.Shown, health.Fill));
    }

    [Theory]
    [InlineData("en", "Out of ammunition")]
    [InlineData("de-DE", "Keine Munition mehr")]
    public void OutOfAmmunition_ShowsAfterTheLastRound_AndWhileNothingCanFire(string locale, string notice)
    {
        using var match = new MatchHost(withPlayerSystem: false);
        Tests.UI.TestTexts.InstallShipped(locale);
        match.Scene.CreateObject("Camera").AddComponent<IngameCamera>();
        match.Scene.CreateObject("Match").AddComponent(new PlayerSystem { HudTemplate = MatchHud.Template });
        match.Frame();
        LocalPlayer local = (LocalPlayer)match.SpawnArmed(MatchHost.ClientID, 1, Vector3.Zero, ("carbine", 1), ("tumbler", 1));
        WeaponBar bar = match.Players.GameObject.GetComponentInChildren<WeaponBar>()!;
        match.RunUntil(match.Now + 1);
        Assert.Equal("", bar.OutOfAmmunitionShown);

        local.ShootWeapon();
        match.Frame();
        Assert.Equal(notice, bar.OutOfAmmunitionShown);
        // With a loaded weapon left the notice is only temporary, so it must be gone just after
        // its time has run.
        match.RunUntil(match.Now + WeaponBar.NoticeSeconds + 0.1);
        Assert.Equal("", bar.OutOfAmmunitionShown);

        // The emptied carbine was put away for the tumbler, so this shot uses up the last round
        // held. The wait is a full second longer than the notice lasts, yet it stays, because no
        // weapon is left.
        local.ShootWeapon();
        match.RunUntil(match.Now + WeaponBar.NoticeSeconds + 1);
        Assert.Empty(local.Weapons);
        Assert.Equal(notice, bar.OutOfAmmunitionShown);

        int carbine = WeaponHost.Row("carbine").ID;
        // Collecting a weapon and then being told its ammunition ends the lasting notice by the
        // next frame.
        match.Deliver(new CollectWeapon { PlayerID = MatchHost.ClientID, WeaponID = carbine });
        match.Deliver(new ChangeAmmo { PlayerID = MatchHost.ClientID, WeaponID = carbine, Ammo = 60 });
        match.Frame();
        Assert.Equal("", bar.OutOfAmmunitionShown);
    }
}
