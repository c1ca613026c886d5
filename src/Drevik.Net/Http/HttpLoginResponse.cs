using System.Text.Json.Serialization;

namespace Drevik.Net.Http;

/// <summary>The reply of the HTTP login: where the client goes next, or why it does not.</summary>
public sealed record HttpLoginResponse
{
    public enum LoginResponseCode
    {
        OK = 1,
        InvalidRequest = 2,
        Redirect = 3,
        UpdateRequired = 4,
        ServerMaintenance = 5,
    }

    public LoginResponseCode Code { get; init; }

    /// <summary>Host and port of the game server, without scheme; for a redirect, the next login address.</summary>
    public string ServerAddress { get; init; } = "";

    /// <summary>WebSocket bridge base address, or empty for UDP.</summary>
    public string BridgeAddress { get; init; } = "";

    /// <summary>Text for the player.</summary>
    public string Message { get; init; } = "";

    /// <summary>Server time in nanoseconds; clients do not use it.</summary>
    public long Timestamp { get; init; }

    [JsonIgnore]
    public bool IsOK => Code == LoginResponseCode.OK;
}
