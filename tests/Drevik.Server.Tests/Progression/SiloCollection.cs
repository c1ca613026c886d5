namespace Drevik.Server.Tests.Progression;

/// <summary>
/// Tests that start silos run alone: a silo's start takes every core for a moment, and the timing-sensitive
/// movement tests running beside them then see samples arrive late.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SiloCollection
{
    public const string Name = "Progression silos";
}
