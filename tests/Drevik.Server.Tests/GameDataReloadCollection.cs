namespace Drevik.Server.Tests;

/// <summary>
/// Tests that load the game data facade anew run alone: the instances and matches of the other tests read
/// the same static tables.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameDataReloadCollection
{
    public const string Name = "GameData reload";
}
