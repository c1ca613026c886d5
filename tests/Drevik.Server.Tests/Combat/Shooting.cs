using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Match;
using Drevik.Server.Tests.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Combat;

/// <summary>Honest shots of a client in a match: fired from its eye at a victim, the damage reported once it arrived.</summary>
public static class Shooting
{
    public const float Eye = 1.6f;

    public static WeaponRow Weapon(int id) => Array.Find(GameData.Weapons, w => w.ID == id)!;

    /// <summary>The shot as a client sends it, from the shooter's eye toward the victim's chest.</summary>
    public static Shoot Shot(MatchInstance match, int shooter, int victim, int weaponID) =>
        Shot(shooter, match.Players[shooter].Position, match.Players[victim].Position, weaponID, match.Director.Now);

    /// <summary>The shot of a shooter whose feet are at <paramref name="from"/> toward the chest of a victim at <paramref name="at"/>.</summary>
    public static Shoot Shot(int shooter, Vector3 from, Vector3 at, int weaponID, NanoTime now)
    {
        Vector3 eye = from + new Vector3(0, Eye, 0);
        Vector3 chest = at + new Vector3(0, 1f, 0);
        return new Shoot
        {
            PlayerID = shooter,
            WeaponID = weaponID,
            Timestamp = now.Ticks,
            Position = eye.ToProto(),
            Direction = Vector3.Normalize(chest - eye).ToProto(),
            AmmoRemaining = 0,
        };
    }

    /// <summary>
    /// Waits out the weapon's cooldown, fires at the victim, waits for the shot to get there, and reports the hit.
    /// </summary>
    public static void Hit(MatchFixture fixture, MatchInstance match, int shooter, int victim, int delta = -10, int weaponID = 1, bool headShot = false)
    {
        WeaponRow weapon = Weapon(weaponID);
        fixture.Run(weapon.Cooldown);
        fixture.Director.Message(shooter, Shot(match, shooter, victim, weaponID));
        float distance = Vector3.Distance(match.Players[shooter].Position, match.Players[victim].Position);
        fixture.Run(weapon.Velocity is { } speed ? distance / speed + 0.02 : 0.02);
        fixture.Director.Message(shooter, Report(shooter, victim, delta, weaponID, headShot));
    }

    /// <summary>The player's client says it stands at <paramref name="feet"/>, by default at the match's time now.</summary>
    public static void MoveTo(MatchFixture fixture, MatchInstance match, int player, Vector3 feet, uint? timestamp = null)
    {
        MatchPlayer moved = match.Players[player];
        fixture.Director.Message(player, new PhysUpdate
        {
            ID = moved.CharacterID,
            Timestamp = timestamp ?? match.MicrosSinceFrameBase(match.Director.Now),
            X = feet.X,
            Y = feet.Y,
            Z = feet.Z,
        });
    }

    public static HealthChange Report(int shooter, int victim, int delta, int weaponID, bool headShot = false) => new()
    {
        SourcePlayer = shooter,
        TargetPlayer = victim,
        Delta = delta,
        Weapon = weaponID,
        Headshot = headShot ? true : null,
    };
}

