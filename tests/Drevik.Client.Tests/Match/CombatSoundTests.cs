/*
 * Checks that each combat event adds voices to an AudioMixer, one theory case per Event value. A
 * case builds its own match, mixer and GameSounds, arms the local player, spawns a second player
 * and puts up a wall. Prepare then plays the lead-up, the voice count is read, Act brings the
 * event about, and the count is read again. Prepare and Act switch on the same value, so a step
 * moved from one to the other changes which sounds are counted.
 */
using Drevik.Client.Match;
using Drevik.Client.Services;
using Drevik.Client.Tests.Match.Weapons;
using Drevik.Engine.Audio;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>Every shot, hit, blast and hook event is heard: each starts a voice in the effects group.</summary>
public sealed class CombatSoundTests
{
    /// <summary>
    /// Neither switch has a default arm, so a value added here without a case in Act triggers
    /// nothing.
    /// </summary>
    public enum Event
    {
        Shot,
        WallHit,
        Blast,
        HookShot,
        HookBite,
        HookRelease,
        HookRefused,
        ConfirmedHit,
        Kill,
        OutOfAmmunition,
    }

    [Theory]
    [InlineData(Event.Shot, 1)]
    [InlineData(Event.WallHit, 1)]
    [InlineData(Event.Blast, 1)]
    [InlineData(Event.HookShot, 1)]
    [InlineData(Event.HookBite, 2)]   // the clank, and the winch that starts reeling
    [InlineData(Event.HookRelease, 1)]
    [InlineData(Event.HookRefused, 1)]
    [InlineData(Event.ConfirmedHit, 1)]
    [InlineData(Event.Kill, 1)]
    [InlineData(Event.OutOfAmmunition, 2)] // the last shot, and the empty click
    public void Event_IsHeard(Event happening, int sounds)
    {
        using var match = new MatchHost(withGround: false);
        var mixer = new AudioMixer();
        GameMixer.Configure(mixer);
        match.Scene.CreateObject("Sounds").AddComponent(new GameSounds(mixer, new EffectClips(mixer.SampleRate)));
        LocalPlayer local = (LocalPlayer)match.SpawnArmed(MatchHost.ClientID, 1, Vector3.Zero, ("carbine", 10), ("ember", 10));
        match.Spawn(21, 2, new Vector3(30, 0, 0));
        // The wall gives shots and the hook something to hit six units ahead; HookRefused turns
        // away from it.
        TestBlocks.WallAhead(match, local.CameraNode.Position, 6f);
        match.RunUntil(1);
        Prepare(match, local, happening);
        int before = mixer.VoiceCount;

        Act(match, local, happening);

        // The bound is a minimum: with 3 voices before, HookBite needs 5 or more.
        Assert.True(mixer.VoiceCount >= before + sounds, $"{happening}: {mixer.VoiceCount} voices, {before} before");
    }

    /// <summary>What leads up to the event, with its own sounds, before the count is taken.</summary>
    private static void Prepare(MatchHost match, LocalPlayer local, Event happening)
    {
        switch (happening)
        {
            case Event.WallHit:
                local.ShootWeapon();
                break;
            case Event.Blast:
                local.SelectWeapon(Weapons.WeaponHost.Row("ember").ID);
                // Half a second passes so that the switch to the ember can take effect before it
                // fires.
                match.RunUntil(match.Now + 0.5);
                local.ShootWeapon();
                break;
            case Event.HookBite:
            case Event.HookRelease:
                local.ShootHook();
                break;
            case Event.OutOfAmmunition:
                // One round is left, so the single shot in Act empties the carbine.
                local.UpdateAmmo(Weapons.WeaponHost.Row("carbine").ID, 1);
                break;
        }
    }

    private static void Act(MatchHost match, LocalPlayer local, Event happening)
    {
        switch (happening)
        {
            case Event.Shot:
            case Event.OutOfAmmunition:
                local.ShootWeapon();
                break;
            case Event.WallHit:
            case Event.Blast:
                // The shot was fired in Prepare; these frames let it reach the wall.
                match.Frames(20);
                break;
            case Event.HookShot:
                local.ShootHook();
                break;
            case Event.HookBite:
                match.Frames(5);
                break;
            case Event.HookRelease:
                // The hook is already out from Prepare, so the second ShootHook lets it go.
                match.Frame();
                local.ShootHook();
                break;
            case Event.HookRefused:
                local.SetRotation(new Vector3(0, 180, 0));
                match.Frame();
                local.ShootHook();
                break;
            case Event.ConfirmedHit:
                match.Deliver(new HealthChange { TargetPlayer = 21, SourcePlayer = MatchHost.ClientID, Delta = -10 });
                break;
            case Event.Kill:
                match.Deliver(new KillMessage { Victim = 21, Perp = MatchHost.ClientID });
                break;
        }
    }
}
