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
        List<(int ID, Vector3 Position)> free = [.. bots];
        if (enemy.Carrier is { } carrier && free.FindIndex(bot => bot.ID == carrier) is var index and >= 0)
        {
            objectives[carrier] = new BotObjective(CtfRole.Carry, capturePoint, Touch: true);
            free.RemoveAt(index);
        }

        bool ownTaken = own.Carrier is not null;
        bool mateCarries = enemy.Carrier is { } holder && isTeamMate(holder);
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

        return objectives;
    }

    /// <summary>
    /// The <paramref name="count"/> free bots that had this part already, then the nearest to <paramref name="place"/>,
    /// take the objective.
    /// </summary>
    private static void Give(Dictionary<int, BotObjective> objectives, IReadOnlyDictionary<int, BotObjective> previous,
        List<(int ID, Vector3 Position)> free, int count, Vector3 place, BotObjective objective)
    {
        foreach ((int id, Vector3 position) in free
            .OrderBy(bot => previous.TryGetValue(bot.ID, out BotObjective had) && had.Role == objective.Role ? 0 : 1)
            .ThenBy(bot => Vector3.DistanceSquared(bot.Position, place)).ThenBy(bot => bot.ID).Take(count).ToArray())
        {
            objectives[id] = objective;
            free.RemoveAll(bot => bot.ID == id);
        }
    }
}
