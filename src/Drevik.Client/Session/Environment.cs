namespace Drevik.Client.Session;

/// <summary>One server environment: its ID and the address of its entry point.</summary>
public sealed record Environment
{
    public string ID { get; init; } = "";

    public string URL { get; init; } = "";
}
