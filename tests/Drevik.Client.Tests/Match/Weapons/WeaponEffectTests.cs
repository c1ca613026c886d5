/*
 * Checks the Flash objects that shots and impacts put into the scene. The tests take the number of
 * flashes, inactive ones included, as a baseline, trigger an effect and compare again, so a leaked
 * or needlessly created object shows up as a changed count. Muzzle flashes are triggered by the
 * local player's shots, impacts by calling WeaponEffects.Impact directly.
 */
using Drevik.Client.Match;
using Drevik.Client.Match.Weapons;
using Drevik.Engine.Rendering;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match.Weapons;

/// <summary>Muzzle flashes and impacts: what they leave in the scene and for how long.</summary>
public sealed class WeaponEffectTests
{
    private static readonly WeaponFXStyle s_style = WeaponEffects.Styles["Carbine"];

    [Fact]
    public void MuzzleFlash_IsReplayedByEveryShot_NotMadeAnew()
    {
        using var match = new MatchHost();
        LocalPlayer local = (LocalPlayer)match.SpawnArmed(MatchHost.ClientID, 1, Vector3.Zero, ("carbine", 10));
        match.RunUntil(match.Now + 1);
        // Inactive flashes must be counted too, because a muzzle flash stays in the scene between
        // shots while hidden.
        int flashes = match.Scene.FindComponents<Flash>(includeInactive: true).Count;
        Flash muzzle = local.SelectedWeapon!.Visuals.ProjectileSpawnPos.GameObject.GetComponentInChildren<Flash>(includeInactive: true)!;
        MeshRenderer glow = muzzle.GameObject.GetComponentInChildren<MeshRenderer>(includeInactive: true)!;
        ParticleSystem sparks = muzzle.GameObject.GetComponent<ParticleSystem>()!;
        Assert.False(glow.Visible);

        for (int shot = 0; shot < 3; shot++)
        {
            local.ShootWeapon();
            match.Frame();
            Assert.True(glow.Visible, $"shot {shot} flashes");
            Assert.True(sparks.AliveCount > 0, $"shot {shot} throws sparks");
            // The 0.3 s serves two ends: the glow has to fade, and the carbine's cooldown has to
            // run out so that the next pass can shoot.
            match.RunUntil(match.Now + 0.3);
            Assert.False(glow.Visible, $"shot {shot}'s flash has faded");
        }

        // Confirms that all three passes really fired; otherwise an unchanged flash count would
        // prove nothing.
        Assert.Equal(3, match.SentOf<Drevik.Protocol.Match.Shoot>().Count());
        Assert.Equal(flashes, match.Scene.FindComponents<Flash>(includeInactive: true).Count);
        Assert.Equal(ShadowMode.Off, glow.Shadows);
    }

    [Fact]
    public void Impact_SparksKeepTheirSizeAsTheGlowSwells_AndAllGoOnceTheyHaveDied()
    {
        using var match = new MatchHost();
        match.SpawnLocal(Vector3.Zero);
        match.Frame();
        int flashes = match.Scene.FindComponents<Flash>(includeInactive: true).Count;

        WeaponEffects.Impact(match.Scene, new Vector3(0, 1, -6), Vector3.UnitZ, 1f, s_style, blast: false);
        match.Frames(3);
        // An impact's flash has no parent, whereas a muzzle flash hangs below its weapon, so this
        // filter picks out the impact.
        Flash impact = Assert.Single(match.Scene.FindComponents<Flash>(), f => f.GameObject.Transform.Parent == null);
        ParticleSystem sparks = impact.GameObject.GetComponent<ParticleSystem>()!;
        Assert.True(sparks.AliveCount > 0);
        // The sparks' scale has to stay at one while the glow, on a child object, grows beyond its
        // start radius. Scaling the shared parent would break this.
        Assert.Equal(Vector3.One, sparks.Transform.LossyScale);
        Assert.True(impact.GameObject.GetComponentInChildren<MeshRenderer>()!.Transform.LossyScale.X > impact.StartRadius);

        match.RunUntil(match.Now + 1);
        // Back at the baseline: the impact removes itself within a second.
        Assert.Equal(flashes, match.Scene.FindComponents<Flash>(includeInactive: true).Count);
    }

    /// <summary>Small impacts far from the camera are left out; blasts are seen from anywhere.</summary>
    [Theory]
    [InlineData(10f, false, true)]
    [InlineData(WeaponEffects.SmallEffectReach + 5f, false, false)]
    [InlineData(WeaponEffects.SmallEffectReach + 5f, true, true)]
    public void Impact_IsMadeWhereItCanBeSeen(float distance, bool blast, bool made)
    {
        using var match = new MatchHost();
        Camera camera = match.Scene.CreateObject("Camera").AddComponent(new Camera());
        camera.Transform.Position = new Vector3(0, 2, 0);
        match.Frame();
        int flashes = match.Scene.FindComponents<Flash>(includeInactive: true).Count;

        WeaponEffects.Impact(match.Scene, camera.Transform.Position + new Vector3(0, 0, -distance), Vector3.UnitZ, 1f, s_style, blast);

        // A skipped impact creates no Flash at all, so the count stays the same; one that is made
        // adds exactly one.
        Assert.Equal(made ? flashes + 1 : flashes, match.Scene.FindComponents<Flash>(includeInactive: true).Count);
    }
}
