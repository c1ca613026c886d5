namespace Drevik.Net.Http;

/// <summary>The body a client posts to the HTTP login: {"BuildKey": …}.</summary>
public sealed record HttpLoginRequest
{
    public string? BuildKey { get; init; }
}
