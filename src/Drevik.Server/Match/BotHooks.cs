using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Bots;
using Quaternion = System.Numerics.Quaternion;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Match;

/// <summary>
/// The bots' hooks in a match: shot and let go with the messages a player's client sends, reeling their bodies in
/// between; a bot lets go once the reel has brought it close (and hops at the end of it) or it has held on too long.
/// </summary>
public sealed class BotHooks(ConfigRow config, IMatchAudience audience)
{
    private readonly Dictionary<int, BotHook> m_hooks = [];

    // The hooks looked over each step, copied here so they may be let go meanwhile; kept to spare a copy per step.
    private readonly List<KeyValuePair<int, BotHook>> m_out = [];

    /// <summary>The bot's hook is out, flying or reeling.</summary>
    public bool IsOut(int userID) => m_hooks.ContainsKey(userID);

    /// <summary>The bot, whose hook is not out, shoots it at <paramref name="anchor"/>.</summary>
    public void Shoot(MatchPlayer bot, Vector3 anchor, NanoTime now)
    {
        Vector3 from = bot.Position + new Vector3(0f, HookMotion.NodeHeight, 0f);
        m_hooks[bot.UserID] = new BotHook(anchor, from, now, config.HookFlySpeed);
        audience.Broadcast(new ShootHook
        {
            PlayerID = bot.UserID,
            Target = anchor.ToProto(),
            Position = from.ToProto(),
            Rotation = Quaternion.Identity.ToProto(),
        });
    }

    /// <summary>
    /// The reel's pull on a bot with its feet at <paramref name="feet"/>, once its hook has bitten; a flag carrier's
    /// reel is slower, as a player's is.
    /// </summary>
    public Vector3? PullOn(int userID, Vector3 feet, NanoTime now, bool carriesFlag) =>
        m_hooks.TryGetValue(userID, out BotHook? hook) ? hook.Pull(feet, now, HookMotion.ReelSpeed(config, carriesFlag)) : null;

    /// <summary>Bots done with their hooks let go; the hooks of bots gone or dead are forgotten.</summary>
    public void ReleaseDone(IReadOnlyDictionary<int, MatchPlayer> players, NanoTime now)
    {
        m_out.Clear();
        m_out.AddRange(m_hooks);
        foreach ((int id, BotHook hook) in m_out)
        {
            if (!players.TryGetValue(id, out MatchPlayer? bot) || bot is not { Alive: true, Body: { } body })
            {
                m_hooks.Remove(id);
                continue;
            }

            if (hook.IsDone(body.Position, now))
            {
                Release(bot, hop: hook.IsReeling(now));
            }
        }
    }

    /// <summary>The bot lets go of its hook, if it is out; with <paramref name="hop"/> it jumps off the end of the reel.</summary>
    public void Release(MatchPlayer bot, bool hop)
    {
        if (!m_hooks.Remove(bot.UserID))
        {
            return;
        }

        bot.Body?.Reel(null);
        if (hop)
        {
            bot.Body?.HopOffAnchor(config);
        }

        audience.Broadcast(new DisengageHook { PlayerID = bot.UserID });
    }
}
