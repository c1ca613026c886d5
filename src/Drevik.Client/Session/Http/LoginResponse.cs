namespace Drevik.Client.Session.Http;

/// <summary>The HTTP login's JSON reply: where to play, or why not.</summary>
public sealed record LoginResponse
{
    public LoginResponseCode Code { get; init; }

    /// <summary>The game server as host and port, without scheme; for <see cref="LoginResponseCode.Redirect"/> the next login address.</summary>
    public string ServerAddress { get; init; } = "";

    /// <summary>The WebSocket bridge's base address, or empty to play over UDP.</summary>
    public string BridgeAddress { get; init; } = "";

    /// <summary>Text for the player.</summary>
    public string Message { get; init; } = "";

    /// <summary>The server's time; not used.</summary>
    public long Timestamp { get; init; }

    public enum LoginResponseCode
    {
        OK = 1,
        InvalidRequest = 2,
        Redirect = 3,
        UpdateRequired = 4,
        ServerMaintenance = 5,
    }
}
