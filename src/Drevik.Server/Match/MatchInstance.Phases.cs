/*
 * Moves a match through its phases, from waiting over countdown, play and possible overtime to the
 * end, and clears out the bots once no human is left. Tick calls AdvancePhase, which takes at most
 * one phase step per call; SetPhase stores the new phase with its end time and broadcasts both.
 * PhaseEnds is the timer the next step is measured against. DebugControl reaches the same
 * StartCountdown and Finish from a message, under phase conditions of its own.
 */
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Server.Instances;

namespace Drevik.Server.Match;

public sealed partial class MatchInstance
{
    /// <summary>How long a match may run on with nobody but bots in it before it is let go.</summary>
    private static readonly NanoTime s_botsAlone = NanoTime.Seconds(30);

    /// <summary>
    /// Set on the first tick that finds no human present or joining, and cleared once one is, so
    /// the next absence is timed afresh.
    /// </summary>
    private NanoTime? m_humansGoneAt;
    private int? m_lengthOverride;

    private bool AnyHumanPresent => Members.Any(member => !member.IsBot);

    private int CountdownSeconds => m_context.QuickMatches?.CountdownOf(Rules) ?? Rules.Countdown;

    /// <summary>
    /// QuickMatches goes before the rules, and a zero in it falls back to them: with a rule of 600,
    /// Length 60 gives 60 and Length 0 gives 600.
    /// </summary>
    private int LengthSeconds => m_context.QuickMatches?.LengthOf(Rules) ?? Rules.Length;

    private int OvertimeSeconds => m_context.QuickMatches?.OvertimeLengthOf(Rules) ?? Rules.OvertimeLength;

    private void AdvancePhase(NanoTime now)
    {
        if (!AnyHumanPresent && JoiningCount == 0)
        {
            m_humansGoneAt ??= now;
            // After the end and on the practice ground bots go at once; otherwise they stay for 30
            // seconds, and the switch below keeps running meanwhile.
            if (Phase == MatchPhase.End || now - m_humansGoneAt.Value >= s_botsAlone || (IsPractice && Members.Count > 0))
            {
                RemoveBots();
                return;
            }
        }
        else
        {
            m_humansGoneAt = null;
        }

        switch (Phase)
        {
            // OnJoined takes arrivals out of m_expected, and All is true for an empty map. A
            // no-show delays the start until WaitForPlayers has passed since creation.
            case MatchPhase.WaitingForPlayers when AnyHumanPresent
                && (m_expected.Keys.All(id => m_players.ContainsKey(id) && m_players[id].Present)
                    || now - m_createdAt >= MatchContext.WaitForPlayers):
                StartCountdown(now, NanoTime.Seconds(CountdownSeconds));
                break;
            case MatchPhase.StartCountdown when now >= PhaseEnds:
                SetPhase(MatchPhase.Match, now + NanoTime.Seconds(m_lengthOverride ?? LengthSeconds));
                break;
            case MatchPhase.Match when now >= PhaseEnds:
                if (Rules.Overtime && OvertimeSeconds > 0 && Leader() == TeamNeutral && !IsFreeForAll)
                {
                    SetPhase(MatchPhase.Overtime, now + NanoTime.Seconds(OvertimeSeconds));
                }
                else
                {
                    Finish(now);
                }

                break;
            // The first lead decides overtime at once; if the timer runs out level, Finish records
            // a draw.
            case MatchPhase.Overtime when now >= PhaseEnds || Leader() != TeamNeutral:
                Finish(now);
                break;
            case MatchPhase.End when now >= PhaseEnds:
                // Copied first, because moving members may change Members during the loop. Bots
                // are left for the no-human branch above to remove on a later tick.
                foreach (InstanceMember member in Members.Where(member => !member.IsBot).ToArray())
                {
                    Director.Move(member, Director.Lobby);
                }

                break;
        }
    }

    private void StartCountdown(NanoTime now, NanoTime length)
    {
        SetPhase(MatchPhase.StartCountdown, now + length);
        FlagsHome();
        // Skips living characters, so Restart has to mark everyone dead before it comes here.
        foreach (MatchPlayer player in m_players.Values.Where(p => p.Present && !p.Alive))
        {
            Spawn(player, now);
        }
    }

    private void SetPhase(MatchPhase phase, NanoTime? ends)
    {
        Phase = phase;
        PhaseEnds = ends;
        Broadcast(new MatchState { Phase = phase, EndTimestamp = ends?.Ticks });
        Director.Logger.Log($"Match {ID}: {phase}");
    }

    /// <summary>The team ahead on score, or neutral when level.</summary>
    private int Leader()
    {
        long blue = TeamScore(TeamBlue);
        long red = TeamScore(TeamRed);
        return blue > red ? TeamBlue : red > blue ? TeamRed : TeamNeutral;
    }

    private void RemoveBots()
    {
        foreach (InstanceMember bot in Members.Where(member => member.IsBot).ToArray())
        {
            Director.RemoveBot(bot);
        }
    }

    /// <summary>Development controls, obeyed only with the server's debug setting.</summary>
    private bool DebugControl(InstanceMember member, object message)
    {
        if (!m_context.Debug || IsPractice)
        {
            Director.Logger.LogWarning($"Refused {message.GetType().Name} from {member}");
            return true;
        }

        NanoTime now = Director.Now;
        switch (message)
        {
            case DebugForceStart when Phase == MatchPhase.WaitingForPlayers:
                StartCountdown(now, NanoTime.Seconds(CountdownSeconds));
                break;
            case DebugEndMatch when Phase is MatchPhase.StartCountdown or MatchPhase.Match or MatchPhase.Overtime:
                Finish(now);
                break;
            case StartMatch start when Phase is MatchPhase.WaitingForPlayers or MatchPhase.End:
                Restart(now, start);
                break;
        }

        return true;
    }

    /// <summary>A new round on the same instance: scores cleared, sides kept or shuffled.</summary>
    private void Restart(NanoTime now, StartMatch start)
    {
        foreach (MatchPlayer player in m_players.Values)
        {
            (player.Score, player.Kills, player.Deaths) = (0, 0, 0);
            if (player.Alive)
            {
                player.Alive = false;
                Broadcast(new DespawnCharacter { ID = player.UserID, Reason = DespawnCharacter.DespawnReason.Remove });
            }

            // OnJoined spawns a returning player only when this is default, so a time left from
            // the last round would hold them back.
            player.RespawnAt = default;
        }

        if (start.ReshuffleTeams && !IsFreeForAll)
        {
            MatchPlayer[] shuffled = [.. m_players.Values.OrderBy(_ => m_random.Next())];
            for (int i = 0; i < shuffled.Length; i++)
            {
                // Alternating over a random order keeps the sides within one of each other: five
                // players give three blue and two red.
                shuffled[i].Team = i % 2 == 0 ? TeamBlue : TeamRed;
                Broadcast(new TeamAssignment { PlayerID = shuffled[i].UserID, TeamID = shuffled[i].Team });
            }
        }

        m_teamScores.Clear();
        Broadcast(TeamScoreOf(TeamBlue));
        Broadcast(TeamScoreOf(TeamRed));
        m_lengthOverride = start.Duration > 0 ? start.Duration : null;
        StartCountdown(now, NanoTime.Seconds(Math.Max(0, start.StartCountdown)));
    }
}
