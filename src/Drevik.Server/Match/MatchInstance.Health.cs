/*
 * Takes a character from spawn through damage to death and back. Client reports enter at Hurt,
 * which checks them, while the bots' hits come from ApplyServerHits; both end in Apply. Apply
 * lowers the health and calls Kill when none is left, and CheckFall calls Kill for falls. Kill
 * sets RespawnAt, and RespawnDue calls Spawn once that time has come. LastHurt ties damage to
 * falls: Apply writes it, CheckFall reads it and Spawn clears it.
 */
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Drevik.Data.Rows;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Combat;

namespace Drevik.Server.Match;

public sealed partial class MatchInstance
{
    /// <summary>The most one report may take: a head shot doubles a weapon's damage.</summary>
    private const int HeadshotFactor = 2;

    private void Spawn(MatchPlayer player, NanoTime now)
    {
        (Vector3 feet, float yaw) = SpawnPicker.Pick(Arena, SpawnTeam(player), Enemies(player), m_random);
        player.Alive = true;
        player.Health = MatchContext.MaxHealth;
        player.Position = feet;
        player.Yaw = yaw;
        player.Pitch = 0f;
        // The default value means that no respawn is waiting; RespawnDue skips such a player.
        player.RespawnAt = default;
        // Cleared so that a fall in this life is not credited to someone who did damage in the
        // last one.
        player.LastHurt = null;
        player.InvulnerableUntil = now + NanoTime.Seconds(Rules.InvulnerabilityDurationOnSpawn);
        // Must come before SpawnMessage, which reads the held weapons and the selected one from
        // the arsenal.
        Arm(player);
        if (player.Body is { } body)
        {
            body.Teleport(feet);
            // AddBody and RemoveBody set and clear body and brain together, so a body implies a
            // brain.
            player.Brain!.Reset(yaw);
        }

        Broadcast(SpawnMessage(player));
    }

    private SpawnCharacter SpawnMessage(MatchPlayer player)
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
        };
        Arsenal arsenal = Combat.ArsenalOf(player.UserID);
        // Weapons and Ammos are parallel lists: the ammunition at an index belongs to the weapon
        // at the same index, so both must be filled in the same pass.
        foreach ((WeaponRow weapon, int ammo) in arsenal.Held)
        {
            spawn.Weapons.Add(weapon.ID);
            spawn.Ammos.Add(ammo);
        }

        spawn.Weapon = arsenal.Selected;
        return spawn;
    }

    /// <summary>Spawn points of the player's side; in a free for all, any.</summary>
    private int? SpawnTeam(MatchPlayer player) => IsFreeForAll ? null : player.Team;

    private IEnumerable<Vector3> Enemies(MatchPlayer player) =>
        m_players.Values.Where(other => other.Alive && other != player && (IsFreeForAll || other.Team != player.Team))
            .Select(other => other.Position);

    private void RespawnDue(NanoTime now)
    {
        foreach (MatchPlayer player in m_players.Values)
        {
            if (player.Present && !player.Alive && player.RespawnAt != default && now >= player.RespawnAt)
            {
                Spawn(player, now);
            }
        }
    }

    /// <summary>
    /// A client reports the damage its own shot did. It may speak only for its own shots, against a living
    /// enemy, with no more than the weapon can do; the server applies it and tells everyone.
    /// </summary>
    private bool Hurt(MatchPlayer? source, HealthChange change)
    {
        NanoTime now = Director.Now;
        if (source is null || change.SourcePlayer != source.UserID || !m_players.TryGetValue(change.TargetPlayer, out MatchPlayer? target))
        {
            return true;
        }

        // Handled ahead of the damage checks, so it needs neither a known weapon nor a scoring
        // match. The request ends here even when it is not granted.
        if (change.Delta == int.MinValue && target == source)
        {
            // The debug self-kill key.
            if (m_context.Debug && source.Alive)
            {
                Kill(source, null, change.Weapon, now);
            }

            return true;
        }

        WeaponRow? weapon = m_context.Weapons.FirstOrDefault(row => row.ID == change.Weapon);
        // Hurting oneself needs a known weapon that allows self damage. Otherwise the target must
        // be on another team, or the match a free for all.
        bool allowedTarget = target == source ? weapon?.SelfDamage == true : IsFreeForAll || target.Team != source.Team;
        // The change must be negative and no larger than a head shot: for a weapon with 30 damage,
        // -60 passes while -61 and 0 are dropped.
        if (!Scoring || !source.Alive || !target.Alive || !allowedTarget || weapon is null
            || change.Delta >= 0 || change.Delta < -weapon.Damage * HeadshotFactor)
        {
            return true;
        }

        // The judge comes last, so it sees only reports that passed the checks above.
        if (Combat.Judge(source.UserID, change, now, target.Position) != CombatRefusal.None)
        {
            return true;
        }

        Apply(source, target, weapon, change.Delta, change.Headshot, now);
        return true;
    }

    /// <summary>Damage that was found true: told to everyone, taken off (unless the victim is under spawn protection).</summary>
    private void Apply(MatchPlayer source, MatchPlayer target, WeaponRow weapon, int delta, bool? headShot, NanoTime now)
    {
        // Protection ends exactly at InvulnerableUntil: a hit at that very moment counts. A
        // negated hit is still broadcast, but it changes no health and leaves LastHurt alone.
        bool negated = now < target.InvulnerableUntil;
        Broadcast(new HealthChange
        {
            TargetPlayer = target.UserID,
            Delta = delta,
            SourcePlayer = source.UserID,
            Weapon = weapon.ID,
            Headshot = headShot,
            Negated = negated ? true : null,
            Timestamp = now.Ticks,
        });
        if (negated)
        {
            return;
        }

        // Health stops at zero: 20 health and a change of -50 give 0, which then leads to Kill.
        target.Health = MathF.Max(0f, target.Health + delta);
        // Self damage is not recorded, so a player who hurts itself and then falls still gives the
        // kill to the enemy who hit it before.
        if (target != source)
        {
            target.LastHurt = (source.UserID, now, weapon.ID);
        }

        if (target.Health <= 0f)
        {
            Kill(target, target == source ? null : source, weapon.ID, now);
        }
    }

    /// <summary>Fell into the void or a kill zone: whoever hurt the player shortly before gets the kill.</summary>
    private void CheckFall(MatchPlayer player, NanoTime now)
    {
        Vector3 feet = player.Position;
        if (feet.Y >= Arena.Bounds.Min.Y && !Arena.KillZones.Any(zone => zone.Contains(feet)))
        {
            return;
        }

        // The time limit is inclusive. If the one who did the damage is no longer in m_players the
        // lookup gives null, and the fall counts as a death without killer or weapon.
        MatchPlayer? credited = player.LastHurt is { } hurt && now - hurt.At <= NanoTime.Seconds(Rules.KillZoneScoreDuration)
            ? m_players.GetValueOrDefault(hurt.UserID)
            : null;
        Kill(player, credited, credited is null ? null : player.LastHurt!.Value.Weapon, now);
    }

    private void Kill(MatchPlayer victim, MatchPlayer? killer, int? weapon, NanoTime now)
    {
        victim.Alive = false;
        victim.Health = 0f;
        NanoTime delay = NanoTime.Seconds(Rules.RespawnDelay);
        victim.RespawnAt = now + delay;
        Broadcast(new KillMessage { Victim = victim.UserID, Perp = killer?.UserID, Weapon = weapon });
        Broadcast(new DespawnCharacter { ID = victim.UserID, Reason = DespawnCharacter.DespawnReason.Death });
        Broadcast(new RespawnDelay { PlayerID = victim.UserID, RespawnTime = victim.RespawnAt.Ticks, TotalDelay = delay.Ticks });
        // Dying does not change Position, so DropFlag looks for ground below the place where the
        // victim died.
        DropFlag(victim, now);
        if (Scoring && !IsPractice)
        {
            Scored(victim, killer);
        }
    }
}
