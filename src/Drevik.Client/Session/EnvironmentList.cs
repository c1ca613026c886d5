namespace Drevik.Client.Session;

/// <summary>The server environments a player may choose from.</summary>
public sealed record EnvironmentList
{
    public Environment[] Environments { get; init; } = [];
}
