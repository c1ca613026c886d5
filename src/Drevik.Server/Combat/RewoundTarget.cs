using Drevik.Gameplay;
using Drevik.Net;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Combat;

/// <summary>
/// The victim of a reported hit as the shooter's screen showed it: its recent poses, how far behind the shot's time
/// the shooter saw it, and by how much that estimate may err either way.
/// </summary>
public readonly record struct RewoundTarget(PoseHistory Poses, NanoTime ViewDelay, NanoTime Slack)
{
    /// <summary>A relayed sample waits up to one tick for the flush; half of it on average.</summary>
    private const double HoldSeconds = 0.01;

    private const double TickSeconds = 0.02;

    /// <summary>The estimate of the shooter's view errs by about a tenth of its round trip (links are rarely even both ways).</summary>
    private const double RoundTripShare = 0.1;

    /// <summary>How many times the samples' jitter the view may stray.</summary>
    private const double JitterFactor = 3;

    private static readonly NanoTime MostSlack = NanoTime.Seconds(0.25);

    /// <summary>Hits checked against where the victim stands now, however long ago the shooter saw it.</summary>
    private static readonly NanoTime s_noRewindSlack = NanoTime.Seconds(1.5);

    /// <summary>
    /// The victim only where it stands now, as the check was before it rewound: <paramref name="scratch"/> holds its
    /// one pose, good for any time the shot may claim.
    /// </summary>
    public static RewoundTarget StandingNow(PoseHistory scratch, Vector3 feet, NanoTime now)
    {
        scratch.Clear();
        scratch.Record(new Pose(now - s_noRewindSlack, feet, 0f, 0f));
        return new RewoundTarget(scratch, NanoTime.FromTicks(0), s_noRewindSlack);
    }

    /// <summary>
    /// The victim with <paramref name="poses"/> as seen by a shooter whose samples arrive <paramref name="shooter"/>
    /// late (mean and jitter, seconds, as the movement check measures them), the victim's own arriving
    /// <paramref name="victim"/> late: the shooter shows it what the victim's samples said that long ago, the
    /// client's interpolation delay besides.
    /// </summary>
    public static RewoundTarget Seen(PoseHistory poses, (double Mean, double Jitter) shooter, (double Mean, double Jitter) victim)
    {
        double shooterLate = Math.Max(shooter.Mean, 0), victimLate = Math.Max(victim.Mean, 0);
        double delay = RemoteView.DelaySeconds + shooterLate + victimLate + HoldSeconds;
        double slack = TickSeconds + RoundTripShare * 2 * shooterLate + JitterFactor * (shooter.Jitter + victim.Jitter);
        return new RewoundTarget(poses, NanoTime.Seconds(delay), NanoTime.Seconds(Math.Min(slack, MostSlack.AsSeconds)));
    }
}
