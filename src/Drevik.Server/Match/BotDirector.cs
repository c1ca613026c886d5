using Drevik.Data.Arenas;
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Server.Bots;
using Drevik.Server.Combat;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Match;

/// <summary>
/// The bots of a match: a body and a brain for each, and once per tick every living bot decides from what it sees,
/// acts as a player's client would (weapon, shot, hook, pickup), the physics steps, and the new positions go out like
/// any player's movement, touching flags and falling as anyone does.
/// </summary>
public sealed class BotDirector(
    Arena arena, MatchContext context, bool practice, MatchRoster roster, MatchPhases phases, CombatJudge combat, PickupField pickups,
    MatchArmory armory, MatchHealth health, FlagRules flags, MovementRelay relay, Random random, IMatchAudience audience) : IDisposable
{
    private readonly List<BotSight> m_sights = [];
    private readonly List<BotPickup> m_lying = [];
    private readonly BotHooks m_hooks = new(context.Config, audience);
    private readonly BotObjectives m_objectives = new(arena, roster, flags, phases);
    private readonly List<BotSight> m_provokers = [];
    private readonly Dictionary<int, (BotState State, List<(WeaponRow Weapon, int Ammo)> Weapons)> m_states = [];
    private BotWorld? m_world;
    private BotSkill? m_skill;

    /// <summary>The practice ground's bots leave alone whoever has not shot at them, unless the settings say otherwise.</summary>
    private bool Peaceful => practice && !context.Bots.PracticeBotsAttack;

    /// <summary>A body and a brain for the bot player, in the arena's physics (made with the first bot).</summary>
    public void AddBody(MatchPlayer player)
    {
        m_world ??= new BotWorld(arena, context.FixedStep);
        player.Body = m_world.AddBody(player.Member.Name, arena.LevelCenter);
        // One skill for all the match's bots, from the humans found for it when the first bot comes.
        m_skill ??= practice ? BotSkill.Of(BotDifficulty.Easy) : context.BotSkills.For(roster.Humans);
        player.Brain = new BotBrain(arena, player.UserID, player.Team, roster.IsFreeForAll, random.Next(),
            context.Config.MaxSpeedHorizontal, context.Config.JumpForce)
        {
            Skill = m_skill,
            WeaponSlots = context.Config.WeaponSlots,
            HookReach = context.Config.HookMaxDistance,
        };
    }

    /// <summary>
    /// A bot takes over the character of a player who dropped out, where it stands with all it has (health, weapons,
    /// flag and score stay the player's), and plays its part until the player is back.
    /// </summary>
    public void StandIn(MatchPlayer player)
    {
        AddBody(player);
        player.Body!.Teleport(player.Position);
        player.Brain!.Reset(player.Yaw);
        // Its samples are the server's own from now on: nothing late about them.
        player.Movement.Lateness = default;
    }

    /// <summary>The player is back: the character is its own again, where the bot left it, the bot's hook let go.</summary>
    public void HandBack(MatchPlayer player, NanoTime now)
    {
        if (m_hooks.IsOut(player.UserID))
        {
            m_hooks.Release(player, hop: false);
        }

        RemoveBody(player);
        player.Movement.Restart(player.Position, now);
    }

    public void RemoveBody(MatchPlayer player)
    {
        if (player.Body is { } body)
        {
            m_world!.RemoveBody(body);
        }

        player.Body = null;
        player.Brain = null;
        m_states.Remove(player.UserID);
    }

    /// <summary>One physics step for every living bot; <paramref name="timestamp"/> is the step's time as movement samples carry it.</summary>
    public void Move(NanoTime now, uint timestamp)
    {
        if (m_world is null)
        {
            return;
        }

        m_sights.Clear();
        foreach (MatchPlayer player in roster.Everyone)
        {
            if (player.Alive)
            {
                m_sights.Add(new BotSight(player.UserID, player.Team, player.Position));
            }
        }

        m_objectives.Plan();
        pickups.Present(now, m_lying);
        foreach (MatchPlayer bot in roster.Everyone)
        {
            if (bot is { Alive: true, Body: { } body, Brain: { } brain })
            {
                bool grounded = body.IsGrounded;
                BotInput input = brain.Decide(now, body.Position, body.Velocity, grounded, SightsOf(bot), StateOf(bot, m_lying));
                body.Reel(m_hooks.PullOn(bot.UserID, body.Position, now, carriesFlag: flags.CarriedBy(bot.UserID) is not null));
                body.Apply(input, grounded, now, context.Config);
                bot.Yaw = input.Yaw;
                bot.Pitch = input.Pitch < 0f ? input.Pitch + 360f : input.Pitch;
                Act(bot, input, now);
            }
        }

        m_world.Step();
        m_hooks.ReleaseDone(roster.Players, now);
        foreach (MatchPlayer bot in roster.Everyone)
        {
            if (bot is { Alive: true, Body: { } body })
            {
                bot.Position = body.Position;
                bot.Posed(new Pose(now, bot.Position, bot.Yaw, bot.Pitch));
                relay.Add(bot.UserID, new PhysUpdate
                {
                    ID = bot.CharacterID,
                    Timestamp = timestamp,
                    X = bot.Position.X,
                    Y = bot.Position.Y,
                    Z = bot.Position.Z,
                    RotY = bot.Yaw,
                    RotX = bot.Pitch,
                });
                health.CheckFall(bot, now);
                if (bot.Alive)
                {
                    flags.TouchAround(bot);
                    flags.CheckCapture(bot);
                }
            }
        }
    }

    public void Dispose() => m_world?.Dispose();

    /// <summary>Whom <paramref name="bot"/> may see as a target: everyone, or when peaceful only who has shot at it.</summary>
    private List<BotSight> SightsOf(MatchPlayer bot)
    {
        if (!Peaceful)
        {
            return m_sights;
        }

        m_provokers.Clear();
        foreach (BotSight sight in m_sights)
        {
            if (sight.UserID == bot.UserID || bot.FiredAtBy.Contains(sight.UserID))
            {
                m_provokers.Add(sight);
            }
        }

        return m_provokers;
    }

    /// <summary>The bot's state brought up to date: one kept per bot, with its own list of weapons.</summary>
    private BotState StateOf(MatchPlayer bot, IReadOnlyList<BotPickup> lying)
    {
        if (!m_states.TryGetValue(bot.UserID, out var kept))
        {
            List<(WeaponRow Weapon, int Ammo)> weapons = [];
            kept = (new BotState(0f, weapons, null, lying, false), weapons);
            m_states.Add(bot.UserID, kept);
        }

        (BotState state, List<(WeaponRow Weapon, int Ammo)> held) = kept;
        Arsenal arsenal = combat.ArsenalOf(bot.UserID);
        arsenal.CopyHeldTo(held);
        state.Health = bot.Health;
        state.Selected = arsenal.Selected;
        state.Pickups = lying;
        state.Hooked = m_hooks.IsOut(bot.UserID);
        state.Objective = m_objectives.Of(bot.UserID);
        return state;
    }

    /// <summary>A bot's choices of this step, carried out: the weapon in hand, its shot, its hook, its pickup.</summary>
    private void Act(MatchPlayer bot, BotInput input, NanoTime now)
    {
        Arsenal arsenal = combat.ArsenalOf(bot.UserID);
        if (input.Weapon is { } wanted && wanted != arsenal.Selected && arsenal.Holds(wanted))
        {
            arsenal.Select(wanted);
            audience.Broadcast(new SelectWeapon { PlayerID = bot.UserID, WeaponID = wanted });
        }

        if (input.Fire && arsenal.Selected is { } held && arsenal.WeaponOf(held) is { } weapon && phases.Scoring)
        {
            Vector3 eye = CharacterBody.Eye(bot.Position);
            armory.FireFor(bot, weapon, eye, BotSteering.ViewDirection(input.Yaw, input.Pitch), now);
            if (arsenal.AmmoOf(held) <= 0)
            {
                Empty(bot, arsenal, held);
            }
        }

        if (input.HookAt is { } anchor && !m_hooks.IsOut(bot.UserID))
        {
            m_hooks.Shoot(bot, anchor, now);
        }
        else if (input.ReleaseHook)
        {
            m_hooks.Release(bot, hop: false);
        }

        if (input.PickUp is { } pickup)
        {
            armory.Picked(bot, new PickUpCollectable { ID = pickup }, now);
        }
    }

    /// <summary>
    /// The last round fired: the next weapon that can fire into hand, the empty one dropped, as a player's client does,
    /// and the last resort back when none is left.
    /// </summary>
    private void Empty(MatchPlayer bot, Arsenal arsenal, int empty)
    {
        if (arsenal.Held.FirstOrDefault(h => h.Weapon.ID != empty && h.Ammo > 0) is { Weapon: { } other })
        {
            arsenal.Select(other.ID);
            audience.Broadcast(new SelectWeapon { PlayerID = bot.UserID, WeaponID = other.ID });
        }

        arsenal.Drop(empty);
        audience.Broadcast(new DropWeapon { PlayerID = bot.UserID, WeaponID = empty });
        armory.RearmIfEmpty(bot);
    }
}
