using System.Numerics;

namespace Drevik.Server.Bots;

public sealed partial class BotBrain
{
    /// <summary>A moving objective (a carrier) is routed to afresh once it has moved this far.</summary>
    private const float ObjectiveReplan = 3f;

    /// <summary>An attacker stops to fight only enemies this close: it clears the guards, but far shooters do not pin it down.</summary>
    private const float AttackerFightRange = 18f;

    /// <summary>
    /// Whether the bot may stop to fight an enemy in sight <paramref name="distance"/> away: guards, escorts and
    /// hunters do, attackers up close; carriers and those returning their flag fire on the way and keep running.
    /// </summary>
    private static bool MayEngage(BotObjective? objective, float distance) => objective switch
    {
        { Role: CtfRole.Carry or CtfRole.ReturnFlag } => false,
        { Role: CtfRole.Attack } => distance < AttackerFightRange,
        _ => true,
    };

    /// <summary>The carrier runs home whatever it lacks; every other bot sees to its needs first.</summary>
    private static bool PutsFirst(BotObjective? objective) => objective is { Role: CtfRole.Carry };

    /// <summary>A flag on a dais or a raised capture point: the last step onto it is a hop.</summary>
    private static bool StepsUpOnto(Vector3 position, Vector3 goal)
    {
        Vector3 offset = goal - position;
        return offset.Y > 0.25f && new Vector2(offset.X, offset.Z).Length() < 3f;
    }
}
