using System.Numerics;
using Drevik.Data.Arenas.Geometry;
using Drevik.Gameplay;
using Drevik.Net;

namespace Drevik.Server.Bots;

/// <summary>
/// Whom a bot sees and remembers: every quarter of a second it looks for the nearest enemy in its line of sight
/// within a range, and keeps where and when it last saw one.
/// </summary>
/// <param name="geometry">The arena's walls, which block the sight.</param>
/// <param name="userID">The bot itself, never its own target.</param>
/// <param name="team">Its side, whose members are no targets.</param>
/// <param name="everyoneIsEnemy">Free for all: team mates are targets too.</param>
public sealed class BotSenses(ArenaGeometry geometry, int userID, int team, bool everyoneIsEnemy)
{
    /// <summary>How far a bot sees in a match without flags.</summary>
    public const float SightRange = 45f;

    /// <summary>The target already chased counts this much nearer, so the bot does not flicker between two.</summary>
    private const float Stickiness = 0.7f;

    private static readonly NanoTime s_lookAround = NanoTime.Seconds(0.25);
    private static readonly NanoTime s_memory = NanoTime.Seconds(3);

    private NanoTime m_nextLook;

    /// <summary>The character the bot is after, or null.</summary>
    public int? Target { get; private set; }

    /// <summary>When it last saw an enemy, or default if not since its spawn.</summary>
    public NanoTime SeenAt { get; private set; }

    /// <summary>Where the feet of the enemy last seen were.</summary>
    public Vector3 LastSeen { get; private set; }

    /// <summary>
    /// Looks around from <paramref name="eye"/> if a quarter of a second has passed since the last look; true when it
    /// has found a new target (not the one it was after).
    /// </summary>
    public bool Look(NanoTime now, Vector3 eye, IReadOnlyList<BotSight> others, float range)
    {
        if (now < m_nextLook)
        {
            return false;
        }

        m_nextLook = now + s_lookAround;
        BotSight? best = null;
        float bestDistance = range;
        for (int i = 0; i < others.Count; i++)
        {
            BotSight other = others[i];
            if (other.UserID == userID || (!everyoneIsEnemy && other.Team == team))
            {
                continue;
            }

            float distance = Vector3.Distance(eye, other.Position);
            float preference = other.UserID == Target ? distance * Stickiness : distance;
            if (preference < bestDistance && geometry.HasLineOfSight(eye, other.Position + Vector3.UnitY * CharacterBody.EyeHeight))
            {
                best = other;
                bestDistance = preference;
            }
        }

        if (best is not { } seen)
        {
            Target = null;
            return false;
        }

        bool changed = Target != seen.UserID;
        Target = seen.UserID;
        SeenAt = now;
        LastSeen = seen.Position;
        return changed;
    }

    /// <summary>
    /// The target among <paramref name="others"/>, if it is still there. One no longer among them comes back as an
    /// empty sight (nobody, at the origin), as it always has: the bots' fighting is tuned with it.
    /// </summary>
    public BotSight? TargetAmong(IReadOnlyList<BotSight> others)
    {
        for (int i = 0; Target is { } id && i < others.Count; i++)
        {
            if (others[i].UserID == id)
            {
                return others[i];
            }
        }

        return Target is null ? null : default(BotSight);
    }

    /// <summary>The last enemy was seen lately enough to chase where it was.</summary>
    public bool Remembers(NanoTime now) => now - SeenAt < s_memory;

    /// <summary>An enemy was seen since the spawn, within <paramref name="span"/> before <paramref name="now"/>.</summary>
    public bool SawEnemyWithin(NanoTime now, NanoTime span) => SeenAt != default && now - SeenAt < span;

    /// <summary>After a respawn: no target, nobody seen.</summary>
    public void Forget()
    {
        Target = null;
        SeenAt = default;
    }
}
