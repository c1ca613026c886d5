/*
 * Exercises firing from both sides: the local character's trigger, which sends messages, and
 * messages from the server, which change a character's weapons. Most tests spawn an armed
 * character, move the match clock past the spawn, pull the trigger and then look at the messages
 * sent and the weapon's state. Time matters, since a shot is held back by the weapon's own
 * cooldown, by the global cooldown and by the weapon change animation. The last tests cover
 * topping up ammunition, the look given by the loadout, and where weapons hang when the observed
 * character changes.
 */
using Drevik.Client.Match;
using Drevik.Client.Match.Hook;
using Drevik.Client.Match.Weapons;
using Drevik.Client.Session;
using Drevik.Data;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Protocol.Progression;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match.Weapons;

/// <summary>The local character's trigger: cooldowns, the global cooldown, ammunition and the empty weapon put away.</summary>
public sealed class WeaponFireTests
{
    /// <summary>
    /// Read from the first config row on each access, so the timing tests follow the game data
    /// instead of a copied number.
    /// </summary>
    private static float GlobalCooldown => GameData.Config[0].GlobalCooldown;

    [Fact]
    public void Shoot_SendsTheShotFromTheEyeAlongTheRaisedView()
    {
        using var match = new MatchHost();
        LocalPlayer local = (LocalPlayer)match.SpawnArmed(MatchHost.ClientID, 1, Vector3.Zero, ("tumbler", 4));
        match.RunUntil(match.Now + 1);

        local.ShootWeapon();

        Shoot shot = Assert.Single(match.SentOf<Shoot>());
        Assert.Equal(WeaponHost.Row("tumbler").ID, shot.WeaponID);
        // The message carries the count after the shot, 4 − 1 = 3, and agrees with the weapon's
        // own count.
        Assert.Equal(3, shot.AmmoRemaining);
        Assert.Equal(3, local.SelectedWeapon!.Ammo);
        Assert.Equal(local.CameraNode.Position, shot.Position.ToEngine());
        Assert.Equal(NetClient.FrameTime.Ticks, shot.Timestamp);
        // Looking level along −Z, raised by the weapon's angle.
        float angle = WeaponHost.Row("tumbler").ShootAngle * MathF.PI / 180f;
        // For a raise of angle a, the expected direction has Y = sin a and Z = −cos a, so an angle
        // of zero would give level −Z. The tolerance absorbs float rounding.
        Vector3 direction = shot.Direction.ToEngine();
        Assert.Equal(MathF.Sin(angle), direction.Y, 1e-4f);
        Assert.Equal(-MathF.Cos(angle), direction.Z, 1e-4f);
    }

    /// <summary>Shots of the carbine at a table of times after the first one: only once its cooldown has run.</summary>
    [Theory]
    [InlineData(0.0, false)]
    [InlineData(0.08, false)]
    [InlineData(0.12, true)]
    public void Shoot_WaitsForTheCooldown(double after, bool fires)
    {
        using var match = new MatchHost();
        LocalPlayer local = (LocalPlayer)match.SpawnArmed(MatchHost.ClientID, 1, Vector3.Zero, ("carbine", 10));
        match.RunUntil(1);
        local.ShootWeapon();
        // The carbine may fire again 0.12 seconds later, so a value above 0.9 cannot be seconds
        // left. It reads as the share of the cooldown still to run.
        Assert.True(local.SelectedWeapon!.Cooldown > 0.9f);

        match.RunUntil(1 + after);
        local.ShootWeapon();

        // The first shot is counted too, so a blocked second one gives 1 and an allowed one gives
        // 2.
        Assert.Equal(fires ? 2 : 1, match.SentOf<Shoot>().Count());
    }

    [Fact]
    public void GlobalCooldown_HoldsBackTheOtherWeaponsAfterASlowShot()
    {
        using var match = new MatchHost();
        LocalPlayer local = (LocalPlayer)match.SpawnArmed(MatchHost.ClientID, 1, Vector3.Zero, ("longwire", 5), ("carbine", 10));
        match.RunUntil(1);
        // The longwire's shot also puts the carbine on cooldown, though the carbine is not in hand
        // yet.
        local.ShootWeapon();
        Weapon carbine = local.Weapons[WeaponHost.Row("carbine").ID];
        local.SelectWeapon(carbine.Data.ID);

        match.RunUntil(1 + WeaponSwapAnimation.Duration + 0.02);
        // Guards the test itself: the weapon change must be over while the global cooldown still
        // runs, or the blocked shot below would not show which of the two held it back.
        Assert.True(WeaponSwapAnimation.Duration + 0.02 < GlobalCooldown);
        local.ShootWeapon();
        Assert.Single(match.SentOf<Shoot>());
        // The carbine's cooldown takes the global length here, not the shorter one that its own
        // shots give.
        Assert.Equal(GlobalCooldown, carbine.CooldownLength, 1e-5f);
        Assert.InRange(carbine.Cooldown, 0.01f, 0.3f);

        match.RunUntil(1 + GlobalCooldown + 0.02);
        local.ShootWeapon();
        Assert.Equal(2, match.SentOf<Shoot>().Count());
    }

    [Fact]
    public void Shoot_DuringTheWeaponChangeDoesNothing()
    {
        using var match = new MatchHost();
        LocalPlayer local = (LocalPlayer)match.SpawnArmed(MatchHost.ClientID, 1, Vector3.Zero, ("carbine", 10), ("arc", 10));
        match.RunUntil(1);
        // Selecting starts the change animation, and a trigger pull during it is dropped, not
        // queued: the later check finds one shot, not two.
        local.SelectWeapon(WeaponHost.Row("arc").ID);

        local.ShootWeapon();
        Assert.Empty(match.SentOf<Shoot>());

        match.RunUntil(1 + WeaponSwapAnimation.Duration + 0.02);
        local.ShootWeapon();
        Assert.Single(match.SentOf<Shoot>());
    }

    [Fact]
    public void LastShot_SelectsAnotherWeaponThenDropsTheEmptyOne()
    {
        using var match = new MatchHost();
        LocalPlayer local = (LocalPlayer)match.SpawnArmed(MatchHost.ClientID, 1, Vector3.Zero, ("longwire", 1), ("carbine", 10));
        match.RunUntil(1);
        // Clears what spawning may have sent, so that the indexes below count from the last shot.
        match.Sent.Clear();

        local.ShootWeapon();

        // The order is part of the check: the shot goes out first, then the new selection, and the
        // empty weapon is dropped only after another one is in hand.
        Assert.Equal([typeof(Shoot), typeof(SelectWeapon), typeof(DropWeapon)], match.Sent.Select(s => s.Message.GetType()));
        Assert.Equal(WeaponHost.Row("carbine").ID, ((SelectWeapon)match.Sent[1].Message).WeaponID);
        Assert.Equal(WeaponHost.Row("longwire").ID, ((DropWeapon)match.Sent[2].Message).WeaponID);
        Assert.Equal(WeaponHost.Row("carbine").ID, local.SelectedWeapon!.Data.ID);
        Assert.Single(local.Weapons);
    }

    [Fact]
    public void LastShot_OfTheOnlyWeaponJustDropsIt()
    {
        using var match = new MatchHost();
        LocalPlayer local = (LocalPlayer)match.SpawnArmed(MatchHost.ClientID, 1, Vector3.Zero, ("ember", 1));
        match.RunUntil(1);
        match.Sent.Clear();

        local.ShootWeapon();
        // The first call leaves the hands empty, so this one must cope with having no selected
        // weapon and send nothing.
        local.ShootWeapon();

        Assert.Equal([typeof(Shoot), typeof(DropWeapon)], match.Sent.Select(s => s.Message.GetType()));
        Assert.Null(local.SelectedWeapon);
        Assert.Empty(local.Weapons);
    }

    [Fact]
    public void Shoot_WithoutAmmunitionDoesNothing()
    {
        using var match = new MatchHost();
        LocalPlayer local = (LocalPlayer)match.SpawnArmed(MatchHost.ClientID, 1, Vector3.Zero, ("carbine", 0));
        match.RunUntil(1);

        local.ShootWeapon();
        // Calls the weapon directly as well, so the empty check is shown to hold below the
        // character's trigger too. The count must stay at 0 and not turn negative.
        local.SelectedWeapon!.Shoot();

        Assert.Empty(match.SentOf<Shoot>());
        Assert.Equal(0, local.SelectedWeapon.Ammo);
    }

    [Fact]
    public void RelayedShot_SetsTheShootersCooldownAndAmmunition()
    {
        using var match = new MatchHost();
        Player remote = match.SpawnArmed(21, 2, Vector3.Zero, ("scatter", 8));
        var seen = new List<(int, int)>();
        void OnAmmo(Player player, int weapon, int ammo) => seen.Add((weapon, ammo));
        // The event is static and outlives the match, so the handler is removed in the finally
        // block. Otherwise it would go on receiving ammunition changes from other tests.
        Weapon.OnAmmoChanged += OnAmmo;
        try
        {
            match.Deliver(new Shoot
            {
                PlayerID = 21,
                WeaponID = WeaponHost.Row("scatter").ID,
                Position = new Vector3(0, 1.6f, 0).ToProto(),
                Direction = (-Vector3.UnitZ).ToProto(),
                Timestamp = NetClient.FrameTime.Ticks,
                AmmoRemaining = 7,
            });
        }
        finally
        {
            Weapon.OnAmmoChanged -= OnAmmo;
        }

        Assert.Equal(7, remote.Ammo(WeaponHost.Row("scatter").ID));
        Assert.True(remote.Cooldown(WeaponHost.Row("scatter").ID) > 0.9f);
        Assert.Equal([(WeaponHost.Row("scatter").ID, 7)], seen);
        // Showing another player's shot must not send it again as one of our own.
        Assert.Empty(match.SentOf<Shoot>());
    }

    [Fact]
    public void GiveAmmo_TopsUpToTheLimitAndNeverLowers()
    {
        using var match = new MatchHost();
        LocalPlayer local = (LocalPlayer)match.SpawnArmed(MatchHost.ClientID, 1, Vector3.Zero, ("carbine", 50));
        Weapon carbine = local.SelectedWeapon!;

        // 50 + 100 would be 150, so the limit cuts it to 120.
        carbine.GiveAmmo(100, 120);
        Assert.Equal(120, carbine.Ammo);
        // The count is already above this limit of 60. It stays at 120 instead of being lowered,
        // and the unchanged count is still reported, which makes two messages of 120.
        carbine.GiveAmmo(10, 60);
        Assert.Equal(120, carbine.Ammo);
        Assert.Equal([120, 120], match.SentOf<ChangeAmmo>().Select(c => c.Ammo));
    }

    [Fact]
    public void Loadout_DressesWeaponsAndTheHookInTheEquippedItems()
    {
        using var match = new MatchHost();
        SpawnCharacter spawn = match.SpawnMessage(21, 2, Vector3.Zero);
        // Weapons and their ammunition travel in two parallel lists, so each weapon added needs
        // its count added at the same position.
        spawn.Weapons.Add(WeaponHost.Row("carbine").ID);
        spawn.Ammos.Add(10);
        spawn.Weapon = WeaponHost.Row("carbine").ID;
        spawn.Loadout.Add(new LoadoutEntry { Slot = 10, ItemTypeID = 5102 });   // brass carbine
        spawn.Loadout.Add(new LoadoutEntry { Slot = 20, ItemTypeID = 6102 });   // violet shots
        spawn.Loadout.Add(new LoadoutEntry { Slot = Drevik.Client.Progression.Loadout.SlotHook, ItemTypeID = 4002 });
        match.Deliver(spawn);
        match.Frame();
        Player player = match.Players.Players[21];

        WeaponVisuals visuals = player.SelectedWeapon!.Visuals;
        Assert.Equal("CarbineBrass", visuals.Look.Name);
        Assert.Equal("CarbineViolet", visuals.Effects.Name);
        Assert.True(visuals.Visible);
        Assert.Equal("Talon", player.Hook.Style.Name);

        // Without a loadout every slot falls back to its default item.
        Player plain = match.SpawnArmed(22, 3, Vector3.Zero, ("carbine", 10));
        Assert.Equal("Carbine", plain.SelectedWeapon!.Visuals.Look.Name);
        Assert.Equal(HookStyles.Default, plain.Hook.Style);
    }

    [Fact]
    public void Observing_MovesTheWeaponsToTheFirstPersonAnchor()
    {
        using var match = new MatchHost();
        LocalPlayer local = (LocalPlayer)match.SpawnArmed(MatchHost.ClientID, 1, Vector3.Zero, ("carbine", 10), ("arc", 5));
        Player remote = match.SpawnArmed(21, 2, new Vector3(4, 0, 0), ("carbine", 10));

        Assert.True(local.IsObserved);
        // Weapons not in hand are moved as well, so a later selection finds them under the right
        // anchor.
        Assert.All(local.Weapons.Values, w => Assert.Equal(local.Rig.WeaponLocal, w.Visuals.Transform.Parent));
        Assert.Equal(remote.CharacterConfig!.WeaponRemote, remote.SelectedWeapon!.Visuals.Transform.Parent);

        // Observing is exclusive: the remote character's weapon moves to its first person anchor,
        // and the local character's weapons go back to the anchor seen by others.
        match.Players.Observe(remote);

        Assert.All(local.Weapons.Values, w => Assert.Equal(local.CharacterConfig!.WeaponRemote, w.Visuals.Transform.Parent));
        Assert.Equal(remote.Rig.WeaponLocal, remote.SelectedWeapon.Visuals.Transform.Parent);
    }
}
