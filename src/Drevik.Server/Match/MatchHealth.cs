using Drevik.Data.Arenas;
using Drevik.Data.Rows;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Server.Combat;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Match;

/// <summary>
/// Health and deaths: the damage clients report for their own shots is checked and applied, spawn protection negates
/// it, a fall into the void or a kill zone kills (credited to whoever hurt the player shortly before), and a death is
/// announced, scored and timed for the respawn.
/// </summary>
public sealed class MatchHealth(
    Arena arena, MatchRuleRow rules, IReadOnlyList<WeaponRow> weapons, MatchRoster roster, CombatJudge combat, MatchPhases phases,
    Scoreboard scores, FlagRules flags, IMatchAudience audience, bool debug, RefusedHits? refusedHits = null)
{
    /// <summary>The most one report may take: a head shot doubles a weapon's damage.</summary>
    public const int HeadshotFactor = 2;

    /// <summary>The one pose of a victim checked where it is now, when the match does not rewind hits.</summary>
    private readonly PoseHistory m_now = new(1);

    /// <summary>
    /// A client reports the damage its own shot did. It may speak only for its own shots, against a living
    /// enemy, with no more than the weapon can do; the server applies it and tells everyone.
    /// </summary>
    public void Hurt(MatchPlayer? source, HealthChange change, NanoTime now)
    {
        if (source is null || change.SourcePlayer != source.UserID || !roster.Players.TryGetValue(change.TargetPlayer, out MatchPlayer? target))
        {
            return;
        }

        if (change.Delta == int.MinValue && target == source)
        {
            // The debug self-kill key.
            if (debug && source.Alive)
            {
                Kill(source, null, change.Weapon, now);
            }

            return;
        }

        WeaponRow? weapon = weapons.FirstOrDefault(row => row.ID == change.Weapon);
        bool allowedTarget = target == source ? weapon?.SelfDamage == true : roster.AreEnemies(source, target);
        if (!phases.Scoring || !source.Alive || !target.Alive || !allowedTarget || weapon is null
            || change.Delta >= 0 || change.Delta < -weapon.Damage * HeadshotFactor)
        {
            return;
        }

        RewoundTarget seen = target.KeepsPoses ? RewoundTarget.Seen(target.Poses, source.Movement.Lateness, target.Movement.Lateness)
            : RewoundTarget.StandingNow(m_now, target.Position, now);
        bool taken = combat.Judge(source.UserID, change, now, seen) == CombatRefusal.None;
        refusedHits?.Judged(source.UserID, source.Member.Name, refused: !taken);
        if (taken)
        {
            Apply(source, target, weapon, change.Delta, change.Headshot, now);
        }
    }

    /// <summary>Damage that was found true: told to everyone, taken off (unless the victim is under spawn protection).</summary>
    public void Apply(MatchPlayer source, MatchPlayer target, WeaponRow weapon, int delta, bool? headShot, NanoTime now)
    {
        bool negated = now < target.InvulnerableUntil;
        if (target != source)
        {
            target.FiredAtBy.Add(source.UserID);
        }

        audience.Broadcast(new HealthChange
        {
            TargetPlayer = target.UserID,
            Delta = delta,
            SourcePlayer = source.UserID,
            Weapon = weapon.ID,
            Headshot = headShot,
            Negated = negated ? true : null,
            Timestamp = now.Ticks,
        });
        if (weapon.HitForce is { } force)
        {
            // The victim's own client throws it; its samples may show that a little later.
            target.Movement.KnockedBack(force, now);
        }

        if (negated)
        {
            return;
        }

        float health = MathF.Max(0f, target.Health + delta);
        if (target != source)
        {
            target.LastHurt = (source.UserID, now, weapon.ID);
            if (phases.Scoring && !phases.IsPractice)
            {
                source.DamageDealt += target.Health - health;
                target.DamageTaken += target.Health - health;
            }
        }

        target.Health = health;

        if (target.Health <= 0f)
        {
            Kill(target, target == source ? null : source, weapon.ID, now);
        }
    }

    /// <summary>Fell into the void or a kill zone: whoever hurt the player shortly before gets the kill.</summary>
    public void CheckFall(MatchPlayer player, NanoTime now)
    {
        Vector3 feet = player.Position;
        if (feet.Y >= arena.Bounds.Min.Y && !KillZone.AnyContains(arena.KillZones, feet))
        {
            return;
        }

        MatchPlayer? credited = player.LastHurt is { } hurt && now - hurt.At <= NanoTime.Seconds(rules.KillZoneScoreDuration)
            ? roster.Players.GetValueOrDefault(hurt.UserID)
            : null;
        Kill(player, credited, credited is null ? null : player.LastHurt!.Value.Weapon, now);
    }

    /// <summary>The character is taken out of the arena without a death: its player left, or a new round begins.</summary>
    public void Remove(MatchPlayer player)
    {
        player.Alive = false;
        audience.Broadcast(new DespawnCharacter { ID = player.UserID, Reason = DespawnCharacter.DespawnReason.Remove });
    }

    private void Kill(MatchPlayer victim, MatchPlayer? killer, int? weapon, NanoTime now)
    {
        victim.Alive = false;
        victim.Health = 0f;
        NanoTime delay = NanoTime.Seconds(rules.RespawnDelay);
        victim.RespawnAt = now + delay;
        audience.Broadcast(new KillMessage { Victim = victim.UserID, Perp = killer?.UserID, Weapon = weapon });
        audience.Broadcast(new DespawnCharacter { ID = victim.UserID, Reason = DespawnCharacter.DespawnReason.Death });
        audience.Broadcast(new RespawnDelay { PlayerID = victim.UserID, RespawnTime = victim.RespawnAt.Ticks, TotalDelay = delay.Ticks });
        flags.Drop(victim, now);
        if (phases.Scoring && !phases.IsPractice)
        {
            scores.Killed(victim, killer);
        }
    }
}
