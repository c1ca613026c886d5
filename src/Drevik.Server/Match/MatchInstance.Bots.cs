/*
 * Runs the characters that the server itself plays. AddBody gives a player a body in a shared
 * BotWorld, created with the first one, and a brain to steer it. MoveBots lets each living bot
 * decide and act, steps the world once for all bodies, then copies the new positions back and
 * queues them in m_relay, which Flush sends out. Falls, flag touches and captures are checked
 * last, against the new positions.
 */
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Server.Bots;

namespace Drevik.Server.Match;

public sealed partial class MatchInstance
{
    private readonly List<BotSight> m_sights = [];
    private BotWorld? m_bots;

    /// <summary>Bots of <paramref name="team"/> joining at once, named like players.</summary>
    public void AddBots(int count, int team)
    {
        for (int i = 0; i < count; i++)
        {
            int id = Director.NextBotID();
            Expect(id, team);
            Director.AddBot(id, m_context.BotNames.Next(m_random, [.. Members.Select(member => member.Name)]), this);
        }
    }

    private void AddBody(MatchPlayer player)
    {
        m_bots ??= new BotWorld(Arena, m_context.FixedStep);
        player.Body = m_bots.AddBody(player.Member.Name, Arena.LevelCenter);
        player.Brain = new BotBrain(Arena, player.UserID, player.Team, IsFreeForAll, m_random.Next(),
            m_context.Config.MaxSpeedHorizontal, m_context.Config.JumpForce)
        {
            // The practice ground's bots are easy marks; a match's are of every level.
            Skill = IsPractice ? BotSkill.Rookie : BotSkill.Levels[m_random.Next(BotSkill.Levels.Count)],
            WeaponSlots = m_context.Config.WeaponSlots,
            HookReach = m_context.Config.HookMaxDistance,
        };
    }

    private void RemoveBody(MatchPlayer player)
    {
        if (player.Body is { } body)
        {
            // AddBody creates the world before it sets a body, so a player with a body implies
            // that m_bots is set.
            m_bots!.RemoveBody(body);
        }

        player.Body = null;
        player.Brain = null;
    }

    /// <summary>
    /// One physics step for every living bot: each decides from what it sees, the world steps, and the new
    /// positions go out like any player's movement.
    /// </summary>
    private void MoveBots(NanoTime now)
    {
        if (m_bots is null)
        {
            return;
        }

        // Gathered once, before any bot decides. Positions are copied back only after the world
        // step, so the bots all decide from the same picture, whatever their order in m_players.
        m_sights.Clear();
        foreach (MatchPlayer player in m_players.Values)
        {
            if (player.Alive)
            {
                m_sights.Add(new BotSight(player.UserID, player.Team, player.Position));
            }
        }

        PlanObjectives();
        IReadOnlyList<BotPickup> pickups = [.. Pickups.Present(now).Select(p => new BotPickup(p.ID, p.Row, p.Position))];
        foreach (MatchPlayer bot in m_players.Values)
        {
            if (bot is { Alive: true, Body: { } body, Brain: { } brain })
            {
                bool grounded = body.IsGrounded;
                BotInput input = brain.Decide(now, body.Position, body.Velocity, grounded, m_sights, BotStateOf(bot, pickups));
                // Reel is called on every step, with null when the bot has no hook out.
                body.Reel(m_botHooks.TryGetValue(bot.UserID, out BotHook? hook) ? hook.Pull(body.Position, now, m_context.Config.HookReelSpeed) : null);
                body.Apply(input, grounded, now, m_context.Config);
                bot.Yaw = input.Yaw;
                // A negative pitch is turned into the 0 to 360 range before it is relayed: -10
                // becomes 350.
                bot.Pitch = input.Pitch < 0f ? input.Pitch + 360f : input.Pitch;
                Act(bot, input, now);
            }
        }

        // Stepped once, after the inputs of all bots are applied; stepping inside the loop would
        // move every body once per bot.
        m_bots.Step();
        ReleaseBotHooks(now);
        uint timestamp = MicrosSinceFrameBase(now);
        foreach (MatchPlayer bot in m_players.Values)
        {
            if (bot is { Alive: true, Body: { } body })
            {
                bot.Position = body.Position;
                m_relay.Add((bot.UserID, new PhysUpdate
                {
                    ID = bot.CharacterID,
                    Timestamp = timestamp,
                    X = bot.Position.X,
                    Y = bot.Position.Y,
                    Z = bot.Position.Z,
                    RotY = bot.Yaw,
                    RotX = bot.Pitch,
                }));
                CheckFall(bot, now);
                // CheckFall may just have killed the bot, which also took its flag from it.
                // TouchFlags goes before CheckCapture, so an own flag returned in this step
                // already counts as home for the capture.
                if (bot.Alive)
                {
                    TouchFlags(bot);
                    CheckCapture(bot);
                }
            }
        }
    }
}
