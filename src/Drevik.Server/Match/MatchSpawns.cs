using Drevik.Data.Arenas;
using Drevik.Data.Rows;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Combat;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Match;

/// <summary>
/// Characters coming into the arena: at the side's spawn point farthest from the enemies, at full health, under spawn
/// protection for a while, armed as the rules say; and the dead again once their delay is over.
/// </summary>
public sealed class MatchSpawns(
    Arena arena, MatchRuleRow rules, MatchRoster roster, CombatJudge combat, WeaponRow? startingWeapon, Random random, IMatchAudience audience)
{
    public void Spawn(MatchPlayer player, NanoTime now)
    {
        (Vector3 feet, float yaw) = SpawnPicker.Pick(arena, roster.IsFreeForAll ? null : player.Team, roster.EnemiesOf(player), random);
        player.Alive = true;
        player.Health = MatchContext.MaxHealth;
        player.Position = feet;
        player.Movement.Restart(feet, now);
        player.Yaw = yaw;
        player.Pitch = 0f;
        player.Poses.Clear();
        player.Posed(new Pose(now, feet, yaw, 0f));
        player.RespawnAt = default;
        player.LastHurt = null;
        player.FiredAtBy.Clear();
        player.InvulnerableUntil = now + NanoTime.Seconds(rules.InvulnerabilityDurationOnSpawn);
        Arm(player);
        if (player.Body is { } body)
        {
            body.Teleport(feet);
            player.Brain!.Reset(yaw);
        }

        audience.Broadcast(SpawnMessage(player));
    }

    /// <summary>Those played (by themselves or a bot holding their seat) whose respawn time has come.</summary>
    public void RespawnDue(NanoTime now)
    {
        foreach (MatchPlayer player in roster.Players.Values)
        {
            if (player.Plays && !player.Alive && player.RespawnAt != default && now >= player.RespawnAt)
            {
                Spawn(player, now);
            }
        }
    }

    /// <summary>A living character as clients learn it: where, how healthy, holding what.</summary>
    public SpawnCharacter SpawnMessage(MatchPlayer player)
    {
        var spawn = new SpawnCharacter
        {
            PlayerID = player.UserID,
            Name = player.Member.Name,
            Position = player.Position.ToProto(),
            Orientation = new Vector2(player.Pitch, player.Yaw).ToProto(),
            Health = player.Health,
            CharacterID = player.CharacterID,
            InvulnerableUntil = player.InvulnerableUntil.Ticks,
            Loadout = [.. player.Member.Loadout],
        };
        Arsenal arsenal = combat.ArsenalOf(player.UserID);
        foreach ((WeaponRow weapon, int ammo) in arsenal.Held)
        {
            spawn.Weapons.Add(weapon.ID);
            spawn.Ammos.Add(ammo);
        }

        spawn.Weapon = arsenal.Selected;
        return spawn;
    }

    /// <summary>
    /// What a character spawns holding: its weapons kept from before where the rules say so (and it kept any),
    /// otherwise the starting weapon with its first ammunition.
    /// </summary>
    private void Arm(MatchPlayer player)
    {
        Arsenal arsenal = combat.ArsenalOf(player.UserID);
        if (rules.KeepWeapons && arsenal.Count > 0)
        {
            return;
        }

        arsenal.Clear();
        if (startingWeapon is { } weapon)
        {
            arsenal.Give(weapon, weapon.InitialAmmo);
        }
    }
}
