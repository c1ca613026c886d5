using System.Numerics;

namespace Drevik.Server.Bots;

/// <summary>
/// The errand a bot runs besides the fight (a need of its own, or its part in capture-the-flag), and what that part
/// asks of it: how far it looks for enemies, whether it stops to fight them or to see to its needs, how it steps onto
/// its goal.
/// </summary>
public sealed class BotErrand
{
    /// <summary>A moving objective (a carrier) is routed to afresh once it has moved this far.</summary>
    private const float ObjectiveReplan = 3f;

    /// <summary>A need's goal (a pickup, cover) is routed to afresh once it has moved this far.</summary>
    private const float NeedReplan = 1f;

    /// <summary>
    /// How far a bot with a part in capture-the-flag looks for enemies: it minds the fight about its errand, not
    /// every enemy across the arena, or both sides stall in the midfield shooting at long range (at 30 m they still
    /// did on Spirehollow's narrow middle).
    /// </summary>
    private const float ObjectiveSight = 20f;

    /// <summary>How far an attacker or a carrier looks for enemies to shoot on the way: those in its path.</summary>
    private const float RunningSight = 10f;

    /// <summary>Where the errand followed leads, or null while the bot has none.</summary>
    public Vector3? Goal { get; private set; }

    /// <summary>
    /// Takes this step's errand (<paramref name="forNeed"/> when it is a need rather than the objective); true when
    /// the bot needs a new route: a new errand, or the one followed has moved off.
    /// </summary>
    public bool Follow(Vector3? errand, bool forNeed)
    {
        if (errand is not { } wanted)
        {
            Goal = null;
            return false;
        }

        float replan = forNeed ? NeedReplan : ObjectiveReplan;
        if (Goal is not { } planned || Vector3.DistanceSquared(planned, wanted) > replan * replan)
        {
            Goal = wanted;
            return true;
        }

        return false;
    }

    /// <summary>After a respawn: no errand.</summary>
    public void Forget() => Goal = null;

    /// <summary>
    /// Whether the bot may stop to fight an enemy in sight: guards, escorts and hunters do; attackers, carriers and
    /// those returning their flag fire on the way and keep running, as stopping to duel stalls the objective.
    /// </summary>
    public static bool MayEngage(BotObjective? objective) => objective is not { Role: CtfRole.Carry or CtfRole.ReturnFlag or CtfRole.Attack };

    /// <summary>Running for the enemy flag or home with it: it commits to the way rather than to the fight.</summary>
    public static bool OnTheRun(BotObjective? objective) => objective is { Role: CtfRole.Attack or CtfRole.Carry };

    /// <summary>How far the bot looks for enemies: in a match without flags, as far as it sees.</summary>
    public static float SightOf(BotObjective? objective) => objective is null ? BotSenses.SightRange
        : OnTheRun(objective) ? RunningSight
        : ObjectiveSight;

    /// <summary>The carrier runs home whatever it lacks; every other bot sees to its needs first.</summary>
    public static bool PutsFirst(BotObjective? objective) => objective is { Role: CtfRole.Carry };

    /// <summary>A flag on a dais or a raised capture point: the last step onto it is a hop.</summary>
    public static bool StepsUpOnto(Vector3 position, Vector3 goal)
    {
        Vector3 offset = goal - position;
        return offset.Y > 0.25f && new Vector2(offset.X, offset.Z).Length() < 3f;
    }
}
