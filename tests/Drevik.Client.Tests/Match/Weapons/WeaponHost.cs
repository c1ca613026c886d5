using Drevik.Client.Match;
using Drevik.Client.Match.Weapons;
using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match.Weapons;

/// <summary>Shooting in a <see cref="MatchHost"/>: weapons of the table in characters' hands, teams, the reports sent.</summary>
public static class WeaponHost
{
    public static WeaponRow Row(string idText) => Array.Find(GameData.Weapons, w => w.IDText == idText)!;

    /// <summary>A character spawned holding the weapons, the first in hand.</summary>
    public static Player SpawnArmed(this MatchHost match, int playerID, byte characterID, Vector3 position, params (string Weapon, int Ammo)[] weapons)
    {
        SpawnCharacter spawn = match.SpawnMessage(playerID, characterID, position);
        foreach ((string weapon, int ammo) in weapons)
        {
            spawn.Weapons.Add(Row(weapon).ID);
            spawn.Ammos.Add(ammo);
        }
        spawn.Weapon = weapons.Length > 0 ? Row(weapons[0].Weapon).ID : null;
        match.Deliver(spawn);
        match.Frame();
        return match.Players.Players[playerID];
    }

    public static void Team(this MatchHost match, int playerID, int team) =>
        match.Deliver(new TeamAssignment { PlayerID = playerID, TeamID = team });

    /// <summary>A weapon of <paramref name="row"/> (any row, also one the table lacks) in the character's hands.</summary>
    public static Weapon Give(this Player player, WeaponRow row, int ammo = 10) =>
        new(player, null, null, ammo, row, player.WeaponNode);

    /// <summary>Shows a shot of <paramref name="weapon"/> by its holder, fired <paramref name="secondsAgo"/> before this frame.</summary>
    public static Projectile Fire(this MatchHost match, Weapon weapon, Vector3 from, Vector3 direction, double secondsAgo = 0)
    {
        NanoTime time = Drevik.Client.Session.NetClient.FrameTime - NanoTime.Seconds(secondsAgo);
        weapon.Shoot(weapon.Player.ID, from, direction, time, weapon.Ammo);
        return weapon.PreviousProjectile!;
    }

    public static List<HealthChange> Reports(this MatchHost match) => [.. match.SentOf<HealthChange>()];

    /// <summary>The middle of a standing character's body, where a level shot at it lands.</summary>
    public static Vector3 Chest(Player player) => player.Transform.Position + new Vector3(0, 1f, 0);

    public static Vector3 Head(Player player) => player.Transform.Position + new Vector3(0, CharacterBody.HeadHeight + 0.1f, 0);
}
