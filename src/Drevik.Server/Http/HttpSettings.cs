using System.Text.Json.Serialization;
using Drevik.Net.Http;

namespace Drevik.Server.Http;

/// <summary>
/// How the HTTP port answers: the login's reply, the addresses it hands out, and the content folder.
/// Part of the server's settings file under "Http".
/// </summary>
public sealed record HttpSettings
{
    /// <summary>What a login with the right build key is answered: OK, UpdateRequired, ServerMaintenance or Redirect.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<HttpLoginResponse.LoginResponseCode>))]
    public HttpLoginResponse.LoginResponseCode LoginReply { get; init; } = HttpLoginResponse.LoginResponseCode.OK;

    /// <summary>Text shown to players with UpdateRequired and ServerMaintenance.</summary>
    public string Message { get; init; } = "";

    /// <summary>The next login address when <see cref="LoginReply"/> is Redirect.</summary>
    public string RedirectAddress { get; init; } = "";

    /// <summary>
    /// Game address handed out, host and port. Empty: the server address the client's connection reached, with
    /// the game port; set it when clients reach the server by name or through an address translation.
    /// </summary>
    public string GameAddress { get; init; } = "";

    /// <summary>Send clients through the WebSocket bridge on this port instead of UDP.</summary>
    public bool UseWebSocketBridge { get; init; }

    /// <summary>Bridge base address handed out. Empty: ws(s)://{server address reached}:{HTTP port}/bridge.</summary>
    public string BridgeAddress { get; init; } = "";

    /// <summary>Folder of published data sets served under /content; relative to the data folder.</summary>
    public string ContentFolder { get; init; } = "content-server";

    /// <summary>The problem with these settings, or null.</summary>
    public string? Problem() =>
        ServerSettings.FirstNull(("Http.Message", Message), ("Http.RedirectAddress", RedirectAddress),
            ("Http.GameAddress", GameAddress), ("Http.BridgeAddress", BridgeAddress), ("Http.ContentFolder", ContentFolder))
        ?? (!Enum.IsDefined(LoginReply) || LoginReply == HttpLoginResponse.LoginResponseCode.InvalidRequest
            ? $"Http.LoginReply {LoginReply} is not OK, UpdateRequired, ServerMaintenance or Redirect"
        : LoginReply == HttpLoginResponse.LoginResponseCode.Redirect && !IsHttpAddress(RedirectAddress)
            ? $"Http.RedirectAddress '{RedirectAddress}' is not an http(s) address"
        : GameAddress.Length > 0 && !IsHostAndPort(GameAddress) ? $"Http.GameAddress '{GameAddress}' is not host:port"
        : BridgeAddress.Length > 0 && !IsWebSocketAddress(BridgeAddress)
            ? $"Http.BridgeAddress '{BridgeAddress}' is not a ws(s) address"
        : null);

    private static bool IsHttpAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) && uri.Scheme is "http" or "https";

    private static bool IsWebSocketAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) && uri.Scheme is "ws" or "wss";

    private static bool IsHostAndPort(string text) =>
        Uri.TryCreate("udp://" + text, UriKind.Absolute, out Uri? uri) && !uri.IsDefaultPort && uri.PathAndQuery == "/";
}
