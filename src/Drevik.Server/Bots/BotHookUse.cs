using System.Numerics;
using Drevik.Data.Arenas.Geometry;
using Drevik.Net;

namespace Drevik.Server.Bots;

/// <summary>
/// When a fighting bot shoots its hook and where: at a hook link's anchor when its route crosses one, at the arena
/// close to an enemy far off or high up that it chases, and when it lets go.
/// </summary>
/// <param name="geometry">The arena a hook bites into.</param>
/// <param name="route">The route whose hook links it crosses; a link never crossed is given up on it.</param>
/// <param name="reach">The hook's reach (the tuning's maximum distance).</param>
public sealed class BotHookUse(ArenaGeometry geometry, BotRoute route, float reach)
{
    /// <summary>A hook link not crossed this long after the hook was shot is given up, and the route planned again.</summary>
    private static readonly NanoTime s_hookGiveUp = NanoTime.Seconds(4);

    private static readonly NanoTime s_chaseHookPause = NanoTime.Seconds(5);

    /// <summary>A hook shot at an enemy is let go near it, but not in the moment after the shot.</summary>
    private static readonly NanoTime s_holdAtLeast = NanoTime.Seconds(0.5);

    /// <summary>Chasing, an enemy this far away is worth a hook shot, when the bot can bite near it.</summary>
    private const float ChaseHookDistance = 18f;

    /// <summary>The bite must land this close to the enemy; this close, the bot lets go.</summary>
    private const float ChaseHookNear = 7f;

    private int m_hookedStep = -1;
    private NanoTime m_hookShotAt;
    private NanoTime m_nextChaseHook;

    /// <summary>The route's next link is a hook link: the hook carries the bot, it stands meanwhile.</summary>
    public bool OnHookLink => route.HookLinkAhead is not null;

    /// <summary>After a respawn: no hook link is being crossed.</summary>
    public void Reset() => m_hookedStep = -1;

    /// <summary>
    /// On a hook link, standing at its start: the anchor to shoot. While hooked, nothing: the reel carries the bot.
    /// A link still not crossed a while after the shot is given up.
    /// </summary>
    public Vector3? ForRoute(NanoTime now, BotState state, bool grounded)
    {
        if (route.HookLinkAhead is not { Anchor: { } anchor })
        {
            return null;
        }

        if (m_hookedStep == route.Step)
        {
            if (!state.Hooked && now - m_hookShotAt > s_hookGiveUp)
            {
                route.Forget();
                m_hookedStep = -1;
            }

            return null;
        }

        if (!grounded || state.Hooked)
        {
            return null;
        }

        m_hookedStep = route.Step;
        m_hookShotAt = now;
        return anchor;
    }

    /// <summary>
    /// Chasing an enemy far off or high up: a hook shot at the arena close to it, now and then, when the view ray
    /// toward it bites within reach.
    /// </summary>
    public Vector3? ToChase(NanoTime now, Vector3 eye, BotSight target, BotState state)
    {
        Vector3 toTarget = target.Position - eye;
        bool worth = toTarget.Length() > ChaseHookDistance || target.Position.Y > eye.Y + 1f;
        if (!worth || state.Hooked || now < m_nextChaseHook)
        {
            return null;
        }

        m_nextChaseHook = now + s_chaseHookPause;
        Vector3 above = target.Position + new Vector3(0f, 2.5f, 0f);
        if (!geometry.Raycast(eye, above - eye, reach, out RayHit bite) || Vector3.Distance(bite.Point, target.Position) > ChaseHookNear)
        {
            return null;
        }

        m_hookShotAt = now;
        return bite.Point;
    }

    /// <summary>Hooked off any hook link and come near the enemy at <paramref name="target"/>: it lets go.</summary>
    public bool LetsGo(NanoTime now, Vector3 position, BotSight? target, BotState? state) =>
        state is { Hooked: true } && target is { } near && !OnHookLink
            && Vector3.Distance(near.Position, position) < ChaseHookNear && now - m_hookShotAt > s_holdAtLeast;
}
