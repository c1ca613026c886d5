using Drevik.Data.Rows;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Server.Instances;
using Drevik.Server.Match;

namespace Drevik.Server.Matchmaking;

/// <summary>
/// The spectator queue ("SpectateQueue"): each waiting spectator is taken into the running match with the most
/// players, as an observer with no side and no character; with none running it waits for one.
/// </summary>
public sealed class ObserverQueue : Instance
{
    public ObserverQueue(InstanceRow row, NanoTime frameBaseTick)
        : base(row, row.IDText!, frameBaseTick)
    {
        ClosesWhenEmpty = false;
    }

    protected internal override void Tick(NanoTime now)
    {
        if (Members.Count == 0)
        {
            return;
        }

        MatchInstance? match = Director.Instances.OfType<MatchInstance>().Where(Running).MaxBy(m => m.Members.Count);
        if (match is null)
        {
            return;
        }

        foreach (InstanceMember member in Members.ToArray())
        {
            lock (match.Gate)
            {
                match.ExpectSpectator(member.UserID);
            }

            Director.Move(member, match);
        }
    }

    /// <summary>Whether the match is under way; its phase moves on its own loop, so it is read under its gate.</summary>
    private static bool Running(MatchInstance match)
    {
        lock (match.Gate)
        {
            return match.Phase is MatchPhase.StartCountdown or MatchPhase.Match or MatchPhase.Overtime;
        }
    }
}
