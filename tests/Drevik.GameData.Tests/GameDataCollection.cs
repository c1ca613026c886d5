namespace Drevik.Data.Tests;

/// <summary>Tests that load into the static facade run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameDataCollection
{
    public const string Name = "GameData facade";
}
