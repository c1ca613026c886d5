namespace Drevik.Server.Bots;

/// <summary>
/// How well a bot shoots: how long it takes to react to an enemy it has just seen, how far its aim strays, and how
/// fast it turns its view, as a human player of that level would.
/// </summary>
/// <param name="Name">For logs and tests.</param>
/// <param name="ReactionSeconds">From first seeing an enemy to the first shot at it.</param>
/// <param name="AimErrorDegrees">How far off its aim lies on average; it settles to a third of this while it tracks.</param>
/// <param name="TurnDegreesPerSecond">The fastest it swings its view.</param>
public sealed record BotSkill(string Name, float ReactionSeconds, float AimErrorDegrees, float TurnDegreesPerSecond)
{
    /// <summary>Misses often and reacts late: a new player can outlast it and learn.</summary>
    public static readonly BotSkill Rookie = new("Rookie", 1.0f, 12f, 150f);
    public static readonly BotSkill Regular = new("Regular", 0.38f, 4f, 340f);
    public static readonly BotSkill Veteran = new("Veteran", 0.24f, 2f, 540f);

    public static IReadOnlyList<BotSkill> Levels { get; } = [Rookie, Regular, Veteran];

    /// <summary>The level a match of <paramref name="difficulty"/> gives all its bots.</summary>
    public static BotSkill Of(BotDifficulty difficulty) => difficulty switch
    {
        BotDifficulty.Easy => Rookie,
        BotDifficulty.Hard => Veteran,
        _ => Regular,
    };
}
