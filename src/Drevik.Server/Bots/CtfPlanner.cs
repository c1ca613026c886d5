using System.Numerics;

namespace Drevik.Server.Bots;

/// <summary>
/// Shares out one side's capture-the-flag work among its bots, afresh each step: a carrier runs home; the own flag
/// taken is chased by the two nearest, dropped it is returned by the nearest; a team mate with the enemy flag gets
/// an escort; with three or more left one guards the stand; the rest attack, or join the chase or the escort.
/// A bot keeps the part it had while that part is still wanted, so parts
/// do not swap back and forth as bots move.
/// </summary>
public static class CtfPlanner
{
    private const int Chasers = 2;

    /// <summary>
    /// An objective for each of <paramref name="bots"/> (their ids and feet) of one side, given its own flag, the
    /// enemy's, where it scores, which players are on its side, and the parts of the last step.
    /// </summary>
    public static Dictionary<int, BotObjective> Assign(IReadOnlyList<(int ID, Vector3 Position)> bots, BotFlag own, BotFlag enemy,
        Vector3 capturePoint, Func<int, bool> isTeamMate, IReadOnlyDictionary<int, BotObjective> previous)
    {
        var objectives = new Dictionary<int, BotObjective>();
        Assign(bots, own, enemy, capturePoint, enemy.Carrier is { } holder && isTeamMate(holder), previous, objectives, []);
        return objectives;
    }

    /// <summary>
    /// The same into <paramref name="objectives"/>, with <paramref name="free"/> as room to work in: what the match
    /// runs for every side at every step, without garbage. <paramref name="mateCarries"/>: a team mate carries the
    /// enemy's flag.
    /// </summary>
    public static void Assign(IReadOnlyList<(int ID, Vector3 Position)> bots, BotFlag own, BotFlag enemy, Vector3 capturePoint,
        bool mateCarries, IReadOnlyDictionary<int, BotObjective> previous, Dictionary<int, BotObjective> objectives,
        List<(int ID, Vector3 Position)> free)
    {
        free.Clear();
        for (int i = 0; i < bots.Count; i++)
        {
            free.Add(bots[i]);
        }

        if (enemy.Carrier is { } carrier && IndexOf(free, carrier) is var index and >= 0)
        {
            objectives[carrier] = new BotObjective(CtfRole.Carry, capturePoint, Touch: true);
            free.RemoveAt(index);
        }

        bool ownTaken = own.Carrier is not null;
        if (ownTaken)
        {
            Give(objectives, previous, free, Chasers, own.Position, new BotObjective(CtfRole.ChaseCarrier, own.Position, Touch: false));
        }
        else if (!own.Home)
        {
            Give(objectives, previous, free, 1, own.Position, new BotObjective(CtfRole.ReturnFlag, own.Position, Touch: true));
        }

        if (mateCarries)
        {
            Give(objectives, previous, free, 1, enemy.Position, new BotObjective(CtfRole.Escort, enemy.Position, Touch: false));
        }

        if (free.Count >= 3 && own.Home)
        {
            Give(objectives, previous, free, 1, own.Stand, new BotObjective(CtfRole.Defend, own.Stand, Touch: false));
        }

        BotObjective rest = ownTaken ? new BotObjective(CtfRole.ChaseCarrier, own.Position, Touch: false)
            : mateCarries ? new BotObjective(CtfRole.Escort, enemy.Position, Touch: false)
            : new BotObjective(CtfRole.Attack, enemy.Position, Touch: true);
        foreach ((int id, _) in free)
        {
            objectives[id] = rest;
        }
    }

    /// <summary>
    /// The <paramref name="count"/> free bots that had this part already, then the nearest to <paramref name="place"/>,
    /// then the lowest ids, take the objective.
    /// </summary>
    private static void Give(Dictionary<int, BotObjective> objectives, IReadOnlyDictionary<int, BotObjective> previous,
        List<(int ID, Vector3 Position)> free, int count, Vector3 place, BotObjective objective)
    {
        for (int given = 0; given < count && free.Count > 0; given++)
        {
            int best = 0;
            for (int i = 1; i < free.Count; i++)
            {
                if (Before(free[i], free[best], previous, place, objective.Role))
                {
                    best = i;
                }
            }

            objectives[free[best].ID] = objective;
            free.RemoveAt(best);
        }
    }

    private static bool Before((int ID, Vector3 Position) bot, (int ID, Vector3 Position) other,
        IReadOnlyDictionary<int, BotObjective> previous, Vector3 place, CtfRole role)
    {
        bool had = previous.TryGetValue(bot.ID, out BotObjective was) && was.Role == role;
        bool otherHad = previous.TryGetValue(other.ID, out BotObjective otherWas) && otherWas.Role == role;
        if (had != otherHad)
        {
            return had;
        }

        float distance = Vector3.DistanceSquared(bot.Position, place), otherDistance = Vector3.DistanceSquared(other.Position, place);
        return distance != otherDistance ? distance < otherDistance : bot.ID < other.ID;
    }

    private static int IndexOf(List<(int ID, Vector3 Position)> bots, int id)
    {
        for (int i = 0; i < bots.Count; i++)
        {
            if (bots[i].ID == id)
            {
                return i;
            }
        }

        return -1;
    }
}
