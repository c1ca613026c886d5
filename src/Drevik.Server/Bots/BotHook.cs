using Drevik.Gameplay;
using System.Numerics;
using Drevik.Net;

namespace Drevik.Server.Bots;

/// <summary>
/// A bot's hook once shot: the head flies at the hook's speed, then the reel pulls toward the point above the anchor
/// until the body comes close, or it has held on too long.
/// </summary>
public sealed class BotHook(Vector3 anchor, Vector3 from, NanoTime shotAt, float flySpeed)
{
    /// <summary>Longest a bot holds on to a hook.</summary>
    public static readonly NanoTime HoldAtMost = NanoTime.Seconds(4);

    public Vector3 Anchor { get; } = anchor;

    /// <summary>Where the reel pulls: above the anchor, so the bot comes up over the edge.</summary>
    public Vector3 PullPoint => Anchor + HookMotion.LedgeOffset;

    public NanoTime ArrivesAt { get; } = shotAt + NanoTime.Seconds(HookMotion.FlightSeconds(Vector3.Distance(anchor, from), flySpeed));

    public NanoTime ShotAt { get; } = shotAt;

    public bool IsReeling(NanoTime now) => now >= ArrivesAt;

    /// <summary>The pull on a body with its feet at <paramref name="feet"/>, once the head has bitten.</summary>
    public Vector3? Pull(Vector3 feet, NanoTime now, float speed) =>
        IsReeling(now) ? HookMotion.Acceleration(feet, Anchor, HookMotion.LedgeOffset, speed) : null;

    /// <summary>Close enough to where it pulls (the end of the reel), or held too long.</summary>
    public bool IsDone(Vector3 feet, NanoTime now) =>
        (IsReeling(now) && HookMotion.HasArrived(feet, PullPoint)) || now - ShotAt > HoldAtMost;
}
