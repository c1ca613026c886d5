using Drevik.Data.Rows;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Bots;
using Drevik.Server.Combat;
using Vector3 = System.Numerics.Vector3;
using Quaternion = System.Numerics.Quaternion;

namespace Drevik.Server.Match;

/// <summary>
/// What the bots do with their weapons, pickups and hooks: the same messages a player's client would send go out
/// to everyone, and the server plays each part itself (it fires their shots, reels their bodies).
/// </summary>
public sealed partial class MatchInstance
{
    /// <summary>Where the rope leaves a character, above its feet.</summary>
    private const float HookNodeHeight = 1.25f;

    private readonly Dictionary<int, BotHook> m_botHooks = [];

    private BotState BotStateOf(MatchPlayer bot, IReadOnlyList<BotPickup> pickups)
    {
        Arsenal arsenal = Combat.ArsenalOf(bot.UserID);
        return new BotState(bot.Health, [.. arsenal.Held], arsenal.Selected, pickups, m_botHooks.ContainsKey(bot.UserID))
        {
            Objective = ObjectiveOf(bot),
        };
    }

    /// <summary>A bot's choices of this step, carried out: the weapon in hand, its shot, its hook, its pickup.</summary>
    private void Act(MatchPlayer bot, BotInput input, NanoTime now)
    {
        Arsenal arsenal = Combat.ArsenalOf(bot.UserID);
        if (input.Weapon is { } wanted && wanted != arsenal.Selected && arsenal.Holds(wanted))
        {
            arsenal.Select(wanted);
            Broadcast(new SelectWeapon { PlayerID = bot.UserID, WeaponID = wanted });
        }

        if (input.Fire && arsenal.Selected is { } held && arsenal.WeaponOf(held) is { } weapon && Scoring)
        {
            Vector3 eye = bot.Position + new Vector3(0f, CombatJudge.EyeHeight, 0f);
            FireFor(bot, weapon, eye, BotSteering.ViewDirection(input.Yaw, input.Pitch), now);
            if (arsenal.AmmoOf(held) <= 0)
            {
                Empty(bot, arsenal, held);
            }
        }

        if (input.HookAt is { } anchor && !m_botHooks.ContainsKey(bot.UserID))
        {
            Vector3 from = bot.Position + new Vector3(0f, HookNodeHeight, 0f);
            m_botHooks[bot.UserID] = new BotHook(anchor, from, now, m_context.Config.HookFlySpeed);
            Broadcast(new ShootHook
            {
                PlayerID = bot.UserID,
                Target = anchor.ToProto(),
                Position = from.ToProto(),
                Rotation = Quaternion.Identity.ToProto(),
            });
        }
        else if (input.ReleaseHook)
        {
            ReleaseHook(bot, hop: false);
        }

        if (input.PickUp is { } pickup)
        {
            Picked(bot, new PickUpCollectable { ID = pickup });
        }
    }

    /// <summary>The last round fired: another weapon into hand, the empty one dropped, as a player's client does.</summary>
    private void Empty(MatchPlayer bot, Arsenal arsenal, int empty)
    {
        if (arsenal.Held.FirstOrDefault(h => h.Weapon.ID != empty) is { Weapon: { } other })
        {
            arsenal.Select(other.ID);
            Broadcast(new SelectWeapon { PlayerID = bot.UserID, WeaponID = other.ID });
        }

        arsenal.Drop(empty);
        Broadcast(new DropWeapon { PlayerID = bot.UserID, WeaponID = empty });
    }

    /// <summary>Bots whose reel has brought them close, or who held on too long, let go; at the end of a reel they hop.</summary>
    private void ReleaseBotHooks(NanoTime now)
    {
        foreach ((int id, BotHook hook) in m_botHooks.ToArray())
        {
            if (!m_players.TryGetValue(id, out MatchPlayer? bot) || bot is not { Alive: true, Body: { } body })
            {
                m_botHooks.Remove(id);
                continue;
            }

            if (hook.IsDone(body.Position, now))
            {
                ReleaseHook(bot, hop: hook.IsReeling(now));
            }
        }
    }

    private void ReleaseHook(MatchPlayer bot, bool hop)
    {
        if (!m_botHooks.Remove(bot.UserID))
        {
            return;
        }

        bot.Body?.Reel(null);
        if (hop)
        {
            bot.Body?.Push(Vector3.UnitY * m_context.Config.HookReelEndJumpForce);
        }

        Broadcast(new DisengageHook { PlayerID = bot.UserID });
    }
}
