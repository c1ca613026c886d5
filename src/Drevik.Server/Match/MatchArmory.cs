using Drevik.Data.Rows;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Combat;
using Drevik.Server.Instances;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Match;

/// <summary>
/// Weapons and pickups in a match: shots are checked before they are relayed, weapons changed and dropped only when
/// held, the bots' shots are followed here as no client reports their hits, and the arena's pickups are handed out
/// to those standing on them and come back. Nobody stands unarmed: <paramref name="lastResort"/> (the starting
/// weapon) comes back loaded to whoever has fired the last round of every weapon held.
/// </summary>
public sealed class MatchArmory(
    ConfigRow config, MatchRoster roster, CombatJudge combat, PickupField pickups, ServerShots shots, MatchPhases phases,
    MatchHealth health, IMatchAudience audience, WeaponRow? lastResort, bool debug, ILogger logger)
{
    private readonly List<ServerHit> m_hits = [];
    private readonly List<CombatTarget> m_targets = [];

    /// <summary>A client's shot: relayed, with the ammunition the server counts, only when the judge takes it.</summary>
    public void Fired(MatchPlayer? player, Shoot shot, NanoTime now)
    {
        if (player is not { Alive: true } || shot.PlayerID != player.UserID
            || combat.Fire(player.UserID, shot, now, player.Position, out int ammoLeft) != CombatRefusal.None)
        {
            return;
        }

        audience.Broadcast(shot with { AmmoRemaining = ammoLeft }, except: player.Member);
    }

    public void Selected(MatchPlayer? player, SelectWeapon select)
    {
        if (player is { Alive: true } && select.PlayerID == player.UserID && combat.ArsenalOf(player.UserID).Holds(select.WeaponID))
        {
            combat.ArsenalOf(player.UserID).Select(select.WeaponID);
            audience.Broadcast(select, except: player.Member);
        }
    }

    public void Dropped(MatchPlayer? player, DropWeapon drop)
    {
        if (player is { Alive: true } && drop.PlayerID == player.UserID && combat.ArsenalOf(player.UserID).Holds(drop.WeaponID))
        {
            Arsenal arsenal = combat.ArsenalOf(player.UserID);
            bool firedDry = arsenal.AmmoOf(drop.WeaponID) == 0;
            arsenal.Drop(drop.WeaponID);
            audience.Broadcast(drop, except: player.Member);
            // Only a weapon fired dry brings the last resort back: throwing away a loaded one is no refill.
            if (firedDry)
            {
                RearmIfEmpty(player);
            }
        }
    }

    /// <summary>With no round left in any weapon held, the last resort comes into hand with its first ammunition.</summary>
    public void RearmIfEmpty(MatchPlayer player)
    {
        Arsenal arsenal = combat.ArsenalOf(player.UserID);
        if (lastResort is not { } weapon || arsenal.Held.Any(held => held.Ammo > 0))
        {
            return;
        }

        if (!arsenal.Holds(weapon.ID))
        {
            arsenal.Give(weapon, 0);
        }

        arsenal.Select(weapon.ID);
        arsenal.SetAmmo(weapon.ID, weapon.InitialAmmo);
        audience.Broadcast(new CollectWeapon { PlayerID = player.UserID, WeaponID = weapon.ID });
        audience.Broadcast(new ChangeAmmo { PlayerID = player.UserID, WeaponID = weapon.ID, Ammo = weapon.InitialAmmo });
    }

    /// <summary>Clients top up their own ammunition only with the debug switch on (the debug ammunition key).</summary>
    public void AmmoGiven(InstanceMember member, MatchPlayer? player, ChangeAmmo ammo)
    {
        if (!debug || player is not { Alive: true } || ammo.PlayerID != player.UserID || ammo.Ammo < 0)
        {
            logger.LogWarning($"Refused ChangeAmmo from user {member.UserID}");
            return;
        }

        combat.ArsenalOf(player.UserID).SetAmmo(ammo.WeaponID, ammo.Ammo);
        audience.Broadcast(ammo, except: player.Member);
    }

    /// <summary>A request for a pickup: granted to a living player standing on it who can use it, refused otherwise.</summary>
    public void Picked(MatchPlayer? player, PickUpCollectable request, NanoTime now)
    {
        Arsenal? arsenal = player is { Alive: true } ? combat.ArsenalOf(player.UserID) : null;
        if (player is null || arsenal is null
            || pickups.Take(request.ID, request.ReplaceWeapon, player.Position, player.Health, arsenal, config.WeaponSlots, now) is not { } pickup)
        {
            logger.LogWarning($"Refused pickup {request.ID} for user {player?.UserID}");
            // The asking client shows it taken already: there it appears again.
            if (player is not null && pickups.State(now).Collectables.FirstOrDefault(lying => lying.ID == request.ID) is { } lying)
            {
                player.Member.Send(lying);
            }

            return;
        }

        audience.Broadcast(new RemoveCollectable { ID = pickup.ID });
        Give(player, arsenal, pickup, now);
    }

    /// <summary>
    /// A shot of a bot: told to everyone like a client's, then followed here. Ammunition and cooldowns hold for bots
    /// as for everyone; false when the weapon may not fire now.
    /// </summary>
    public bool FireFor(MatchPlayer bot, WeaponRow weapon, Vector3 origin, Vector3 direction, NanoTime now)
    {
        Arsenal arsenal = combat.ArsenalOf(bot.UserID);
        if (arsenal.AmmoOf(weapon.ID) <= 0
            || (arsenal.LastShotOf(weapon.ID) is { } last && now < last + NanoTime.Seconds(weapon.Cooldown))
            || (arsenal.LastShot is { } any && now < any.At + NanoTime.Seconds(any.Pause)))
        {
            return false;
        }

        ShotRecord shot = combat.FireOwn(bot.UserID, weapon, now, origin, direction);
        audience.Broadcast(new Shoot
        {
            PlayerID = bot.UserID,
            WeaponID = weapon.ID,
            Timestamp = now.Ticks,
            Position = origin.ToProto(),
            Direction = direction.ToProto(),
            AmmoRemaining = arsenal.AmmoOf(weapon.ID),
        });
        shots.Fire(shot, bot.UserID, bot.Team, roster.IsFreeForAll, Targets(), m_hits);
        return true;
    }

    /// <summary>Every tick: the bots' flying shots move on and hurt what they meet, and taken pickups come back.</summary>
    public void Tick(NanoTime now)
    {
        if (shots.InFlight > 0)
        {
            shots.Step(now, Targets(), m_hits);
        }

        foreach (ServerHit hit in m_hits)
        {
            if (phases.Scoring && roster.Players.TryGetValue(hit.Shooter, out MatchPlayer? source)
                && roster.Players.TryGetValue(hit.Victim, out MatchPlayer? victim) && victim.Alive)
            {
                health.Apply(source, victim, hit.Shot.Weapon, -hit.Damage, hit.Head ? true : null, now);
            }
        }

        m_hits.Clear();
        foreach (SpawnCollectable back in pickups.Respawned(now))
        {
            audience.Broadcast(back);
        }
    }

    private void Give(MatchPlayer player, Arsenal arsenal, Pickup pickup, NanoTime now)
    {
        if (pickup.Health > 0f)
        {
            player.Health += pickup.Health;
            audience.Broadcast(new HealthChange
            {
                TargetPlayer = player.UserID,
                Delta = (int)MathF.Round(pickup.Health),
                SourcePlayer = player.UserID,
                Timestamp = now.Ticks,
            });
        }

        if (pickup.Row.Weapon is not { } weapon || pickup.Ammo is not { } ammo)
        {
            return;
        }

        if (pickup.NewWeapon is { } taken)
        {
            if (taken.Replaced is { } replaced)
            {
                arsenal.Drop(replaced);
            }

            arsenal.Give(weapon, 0);
            arsenal.Select(weapon.ID);
            audience.Broadcast(new CollectWeapon { PlayerID = player.UserID, WeaponID = weapon.ID, ReplacedWeaponID = taken.Replaced });
        }

        arsenal.SetAmmo(weapon.ID, ammo);
        audience.Broadcast(new ChangeAmmo { PlayerID = player.UserID, WeaponID = weapon.ID, Ammo = ammo });
    }

    private List<CombatTarget> Targets()
    {
        m_targets.Clear();
        foreach (MatchPlayer player in roster.Players.Values)
        {
            if (player.Alive)
            {
                m_targets.Add(new CombatTarget(player.UserID, player.Team, player.Position));
            }
        }

        return m_targets;
    }
}
