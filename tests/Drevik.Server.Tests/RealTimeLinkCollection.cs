namespace Drevik.Server.Tests;

/// <summary>
/// Tests that drive clients through a real-time impaired link and judge what the server made of their timing run
/// alone: beside the rest of the suite their samples reach a starved server in bunches, which is not what they test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeLinkCollection
{
    public const string Name = "Real-time links";
}
