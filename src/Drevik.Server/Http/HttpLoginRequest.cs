namespace Drevik.Server.Http;

/// <summary>The body a client posts to the HTTP login.</summary>
public sealed record HttpLoginRequest
{
    public string? BuildKey { get; init; }
}
