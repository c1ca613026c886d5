using Drevik.Net;
using Drevik.Protocol.Match;

namespace Drevik.Server.Match;

/// <summary>
/// The turns of a match's phases carried out: a round's countdown brings the flags home and everyone present into
/// the arena, its end sends the results and the outcome, and a restart clears the scores (and may deal new sides)
/// for another round on the same instance.
/// </summary>
public sealed class MatchRounds(
    string matchID, MatchPhases phases, MatchRoster roster, Scoreboard scores, FlagRules flags, MatchSpawns spawns, MatchHealth health,
    Random random, IMatchAudience audience, Action<MatchOutcome> finished, ILogger logger)
{
    /// <summary>The outcome once the match has ended.</summary>
    public MatchOutcome? Outcome { get; private set; }

    /// <summary>The phase the match is due to go into, if any, entered.</summary>
    public void Advance(NanoTime now, bool humanPresent)
    {
        switch (phases.Next(now, humanPresent, roster.AllArrived, scores.Leader, scores.Best))
        {
            case MatchPhase.StartCountdown:
                StartCountdown(now, null);
                break;
            case MatchPhase.End:
                Finish(now);
                break;
            case { } phase:
                Enter(phase, now);
                break;
        }
    }

    /// <summary>A development control that the phase allows, carried out.</summary>
    public void Control(object control, NanoTime now)
    {
        if (!phases.Allows(control))
        {
            return;
        }

        switch (control)
        {
            case DebugForceStart:
                StartCountdown(now, null);
                break;
            case DebugEndMatch:
                Finish(now);
                break;
            case StartMatch start:
                Restart(start, now);
                break;
        }
    }

    /// <summary>The countdown: of the rules' length, or <paramref name="length"/> when given.</summary>
    private void StartCountdown(NanoTime now, NanoTime? length)
    {
        Enter(MatchPhase.StartCountdown, now, length);
        flags.AllHome();
        foreach (MatchPlayer player in roster.Players.Values.Where(p => p.Plays && !p.Alive))
        {
            spawns.Spawn(player, now);
        }
    }

    private void Enter(MatchPhase phase, NanoTime now, NanoTime? countdown = null)
    {
        phases.Enter(phase, now, countdown);
        audience.Broadcast(phases.State);
        logger.Log($"Match {matchID}: {phase}");
    }

    /// <summary>The end: phase End, the results to everyone, the outcome to whoever keeps experience.</summary>
    private void Finish(NanoTime now)
    {
        Enter(MatchPhase.End, now);
        Outcome = scores.Outcome(matchID, roster.Players.Values);
        audience.Broadcast(Outcome.Result);
        finished(Outcome);
    }

    /// <summary>A new round on the same instance: scores cleared, sides kept or shuffled.</summary>
    private void Restart(StartMatch start, NanoTime now)
    {
        foreach (MatchPlayer player in roster.Players.Values)
        {
            Scoreboard.Clear(player);
            if (player.Alive)
            {
                health.Remove(player);
            }

            player.RespawnAt = default;
        }

        if (start.ReshuffleTeams && !roster.IsFreeForAll)
        {
            foreach (MatchPlayer player in roster.Shuffle(random))
            {
                audience.Broadcast(new TeamAssignment { PlayerID = player.UserID, TeamID = player.Team });
            }
        }

        scores.ClearSides();
        phases.Restart(start.Duration);
        StartCountdown(now, NanoTime.Seconds(Math.Max(0, start.StartCountdown)));
    }
}
