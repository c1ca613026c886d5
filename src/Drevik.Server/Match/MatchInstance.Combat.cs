using Drevik.Data.Rows;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Combat;
using Drevik.Server.Instances;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Match;

/// <summary>
/// Weapons and pickups in the match: shots are checked before they are relayed, damage reports before they are
/// applied, the bots' shots are followed here, and the arena's pickups are handed out and come back.
/// </summary>
public sealed partial class MatchInstance
{
    private readonly List<ServerHit> m_hits = [];
    private readonly List<CombatTarget> m_targets = [];
    private CombatJudge? m_combat;
    private ServerShots? m_serverShots;
    private PickupField? m_pickups;

    /// <summary>What every player holds and has fired, and the checks on what clients say of it.</summary>
    public CombatJudge Combat => m_combat ??= new CombatJudge(m_context.Config, Arena.Geometry, m_context.Logger);

    public PickupField Pickups => m_pickups ??= new PickupField(Arena, m_context.Collectables);

    private ServerShots ServerShots => m_serverShots ??= new ServerShots(Arena.Geometry, Arena.Bounds);

    /// <summary>
    /// What a character spawns holding: its weapons kept from before where the rules say so (and it kept any),
    /// otherwise the starting weapon with its first ammunition.
    /// </summary>
    private void Arm(MatchPlayer player)
    {
        Arsenal arsenal = Combat.ArsenalOf(player.UserID);
        if (Rules.KeepWeapons && arsenal.Count > 0)
        {
            return;
        }

        arsenal.Clear();
        if (m_context.StartingWeapon is { } weapon)
        {
            arsenal.Give(weapon, weapon.InitialAmmo);
        }
    }

    /// <summary>A client's shot: relayed, with the ammunition the server counts, only when the judge takes it.</summary>
    private bool Fired(MatchPlayer? player, Shoot shot)
    {
        if (player is not { Alive: true } || shot.PlayerID != player.UserID
            || Combat.Fire(player.UserID, shot, Director.Now, player.Position, out int ammoLeft) != CombatRefusal.None)
        {
            return true;
        }

        Broadcast(shot with { AmmoRemaining = ammoLeft }, except: player.Member);
        return true;
    }

    private bool Selected(MatchPlayer? player, SelectWeapon select)
    {
        if (player is { Alive: true } && select.PlayerID == player.UserID && Combat.ArsenalOf(player.UserID).Holds(select.WeaponID))
        {
            Combat.ArsenalOf(player.UserID).Select(select.WeaponID);
            Broadcast(select, except: player.Member);
        }

        return true;
    }

    private bool Dropped(MatchPlayer? player, DropWeapon drop)
    {
        if (player is { Alive: true } && drop.PlayerID == player.UserID && Combat.ArsenalOf(player.UserID).Holds(drop.WeaponID))
        {
            Combat.ArsenalOf(player.UserID).Drop(drop.WeaponID);
            Broadcast(drop, except: player.Member);
        }

        return true;
    }

    /// <summary>Clients top up their own ammunition only with the debug switch on (the debug ammunition key).</summary>
    private bool AmmoGiven(InstanceMember member, MatchPlayer? player, ChangeAmmo ammo)
    {
        if (!m_context.Debug || player is not { Alive: true } || ammo.PlayerID != player.UserID || ammo.Ammo < 0)
        {
            m_context.Logger.LogWarning($"Refused ChangeAmmo from user {member.UserID}");
            return true;
        }

        Combat.ArsenalOf(player.UserID).SetAmmo(ammo.WeaponID, ammo.Ammo);
        Broadcast(ammo, except: player.Member);
        return true;
    }

    /// <summary>A request for a pickup: granted to a living player standing on it who can use it, refused otherwise.</summary>
    private bool Picked(MatchPlayer? player, PickUpCollectable request)
    {
        NanoTime now = Director.Now;
        Arsenal? arsenal = player is { Alive: true } ? Combat.ArsenalOf(player.UserID) : null;
        if (player is null || arsenal is null
            || Pickups.Take(request.ID, request.ReplaceWeapon, player.Position, player.Health, arsenal, m_context.Config.WeaponSlots, now) is not { } pickup)
        {
            m_context.Logger.LogWarning($"Refused pickup {request.ID} for user {player?.UserID}");
            // The asking client shows it taken already: there it appears again.
            if (player is not null && Pickups.State(now).Collectables.FirstOrDefault(lying => lying.ID == request.ID) is { } lying)
            {
                player.Member.Send(lying);
            }

            return true;
        }

        Broadcast(new RemoveCollectable { ID = pickup.ID });
        Give(player, arsenal, pickup, now);
        return true;
    }

    private void Give(MatchPlayer player, Arsenal arsenal, Pickup pickup, NanoTime now)
    {
        if (pickup.Health > 0f)
        {
            player.Health += pickup.Health;
            Broadcast(new HealthChange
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
            Broadcast(new CollectWeapon { PlayerID = player.UserID, WeaponID = weapon.ID, ReplacedWeaponID = taken.Replaced });
        }

        arsenal.SetAmmo(weapon.ID, ammo);
        Broadcast(new ChangeAmmo { PlayerID = player.UserID, WeaponID = weapon.ID, Ammo = ammo });
    }

    /// <summary>
    /// A shot of a bot: told to everyone like a client's, then followed here, as no client reports the bots' hits.
    /// Ammunition and cooldowns hold for bots as for everyone; false when the weapon may not fire now.
    /// </summary>
    private bool FireFor(MatchPlayer bot, WeaponRow weapon, Vector3 origin, Vector3 direction, NanoTime now)
    {
        Arsenal arsenal = Combat.ArsenalOf(bot.UserID);
        if (arsenal.AmmoOf(weapon.ID) <= 0
            || (arsenal.LastShotOf(weapon.ID) is { } last && now < last + NanoTime.Seconds(weapon.Cooldown))
            || (arsenal.LastShot is { } any && now < any.At + NanoTime.Seconds(any.Pause)))
        {
            return false;
        }

        ShotRecord shot = Combat.FireOwn(bot.UserID, weapon, now, origin, direction);
        Broadcast(new Shoot
        {
            PlayerID = bot.UserID,
            WeaponID = weapon.ID,
            Timestamp = now.Ticks,
            Position = origin.ToProto(),
            Direction = direction.ToProto(),
            AmmoRemaining = arsenal.AmmoOf(weapon.ID),
        });
        ServerShots.Fire(shot, bot.UserID, bot.Team, IsFreeForAll, Targets(), m_hits);
        return true;
    }

    /// <summary>Every tick: the bots' flying shots move on and hurt what they meet, and taken pickups come back.</summary>
    private void CombatTick(NanoTime now)
    {
        if (ServerShots.InFlight > 0)
        {
            ServerShots.Step(now, Targets(), m_hits);
        }

        ApplyServerHits(now);
        foreach (SpawnCollectable back in Pickups.Respawned(now))
        {
            Broadcast(back);
        }
    }

    private void ApplyServerHits(NanoTime now)
    {
        foreach (ServerHit hit in m_hits)
        {
            if (Scoring && m_players.TryGetValue(hit.Shooter, out MatchPlayer? source) && m_players.TryGetValue(hit.Victim, out MatchPlayer? victim)
                && victim.Alive)
            {
                Apply(source, victim, hit.Shot.Weapon, -hit.Damage, hit.Head ? true : null, now);
            }
        }

        m_hits.Clear();
    }

    private List<CombatTarget> Targets()
    {
        m_targets.Clear();
        foreach (MatchPlayer player in m_players.Values)
        {
            if (player.Alive)
            {
                m_targets.Add(new CombatTarget(player.UserID, player.Team, player.Position));
            }
        }

        return m_targets;
    }
}
