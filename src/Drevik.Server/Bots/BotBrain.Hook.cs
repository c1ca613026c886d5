using System.Numerics;
using Drevik.Data.Arenas;
using Drevik.Data.Arenas.Geometry;
using Drevik.Data.Arenas.Navigation;
using Drevik.Net;

namespace Drevik.Server.Bots;

public sealed partial class BotBrain
{
    /// <summary>A hook link not crossed this long after the hook was shot is given up, and the route planned again.</summary>
    private static readonly NanoTime s_hookGiveUp = NanoTime.Seconds(4);

    private static readonly NanoTime s_chaseHookPause = NanoTime.Seconds(5);

    /// <summary>Chasing, an enemy this far away is worth a hook shot, when the bot can bite near it.</summary>
    private const float ChaseHookDistance = 18f;

    /// <summary>The bite must land this close to the enemy.</summary>
    private const float ChaseHookNear = 7f;

    private int m_hookedStep = -1;
    private NanoTime m_hookShotAt;
    private NanoTime m_nextChaseHook;

    /// <summary>The link the route takes to its next waypoint, if it is a hook link.</summary>
    private GraphEdge? HookLinkAhead =>
        m_path is { } path && m_step > 0 && m_step < path.Waypoints.Count && path.Edges[m_step - 1].Kind == LinkKind.Hook
            ? path.Edges[m_step - 1]
            : null;

    /// <summary>
    /// On a hook link, standing at its start: the anchor to shoot. While hooked, nothing: the reel carries the bot.
    /// A link still not crossed a while after the shot is given up.
    /// </summary>
    private Vector3? HookForRoute(NanoTime now, BotState state, bool grounded)
    {
        if (HookLinkAhead is not { Anchor: { } anchor })
        {
            return null;
        }

        if (m_hookedStep == m_step)
        {
            if (!state.Hooked && now - m_hookShotAt > s_hookGiveUp)
            {
                m_path = null;
                m_hookedStep = -1;
            }

            return null;
        }

        if (!grounded || state.Hooked)
        {
            return null;
        }

        m_hookedStep = m_step;
        m_hookShotAt = now;
        return anchor;
    }

    /// <summary>
    /// Chasing an enemy far off or high up: a hook shot at the arena close to it, now and then, when the view ray
    /// toward it bites within reach.
    /// </summary>
    private Vector3? HookToChase(NanoTime now, Vector3 eye, BotSight target, BotState state, float reach)
    {
        Vector3 toTarget = target.Position - eye;
        bool worth = toTarget.Length() > ChaseHookDistance || target.Position.Y > eye.Y + 1f;
        if (!worth || state.Hooked || now < m_nextChaseHook)
        {
            return null;
        }

        m_nextChaseHook = now + s_chaseHookPause;
        Vector3 above = target.Position + new Vector3(0f, 2.5f, 0f);
        if (!m_geometry.Raycast(eye, above - eye, reach, out RayHit bite) || Vector3.Distance(bite.Point, target.Position) > ChaseHookNear)
        {
            return null;
        }

        m_hookShotAt = now;
        return bite.Point;
    }
}
