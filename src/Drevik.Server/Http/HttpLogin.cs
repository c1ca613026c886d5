using System.Net;
using System.Net.Sockets;
using Drevik.Net;
using Drevik.Net.Http;

namespace Drevik.Server.Http;

/// <summary>
/// Decides the HTTP login's reply: the configured answer, and for OK the build key checked first and the
/// addresses filled in.
/// </summary>
public sealed class HttpLogin(string buildKey, HttpSettings settings, int gamePort, IClock clock)
{
    private readonly string m_buildKey = buildKey;
    private readonly HttpSettings m_settings = settings;
    private readonly int m_gamePort = gamePort;
    private readonly IClock m_clock = clock;

    /// <summary>
    /// The reply to <paramref name="request"/> (null when the body did not read), for a client whose
    /// connection reached this server at <paramref name="reached"/> on <paramref name="httpPort"/>.
    /// </summary>
    /// <remarks>
    /// Unset addresses are made from the address the connection came in on, never from the request's Host
    /// header: that is the client's to write, and a reply naming any host it likes would send a player
    /// (or a cache in between) wherever a stranger chose.
    /// </remarks>
    public HttpLoginResponse Answer(HttpLoginRequest? request, IPAddress reached, int httpPort, bool secure)
    {
        if (request?.BuildKey is not { } key)
        {
            return Reply(HttpLoginResponse.LoginResponseCode.InvalidRequest, message: "The request carries no build key");
        }

        switch (m_settings.LoginReply)
        {
            case HttpLoginResponse.LoginResponseCode.Redirect:
                return Reply(HttpLoginResponse.LoginResponseCode.Redirect, m_settings.RedirectAddress);
            case HttpLoginResponse.LoginResponseCode.ServerMaintenance:
            case HttpLoginResponse.LoginResponseCode.UpdateRequired:
                return Reply(m_settings.LoginReply, message: m_settings.Message);
        }

        if (!string.Equals(key, m_buildKey, StringComparison.Ordinal))
        {
            return Reply(HttpLoginResponse.LoginResponseCode.UpdateRequired,
                message: m_settings.Message.Length > 0 ? m_settings.Message : "This version of the game is out of date");
        }

        IPAddress local = reached.IsIPv4MappedToIPv6 ? reached.MapToIPv4() : reached;
        string hostPart = local.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{local}]" : local.ToString();
        string gameAddress = m_settings.GameAddress.Length > 0 ? m_settings.GameAddress : $"{hostPart}:{m_gamePort}";
        string bridge = !m_settings.UseWebSocketBridge ? ""
            : m_settings.BridgeAddress.Length > 0 ? m_settings.BridgeAddress.TrimEnd('/')
            : $"{(secure ? "wss" : "ws")}://{hostPart}:{httpPort}{BridgeEndpoints.Route}";
        return Reply(HttpLoginResponse.LoginResponseCode.OK, gameAddress, bridge);
    }

    private HttpLoginResponse Reply(HttpLoginResponse.LoginResponseCode code, string address = "", string bridge = "",
        string message = "") => new()
    {
        Code = code,
        ServerAddress = address,
        BridgeAddress = bridge,
        Message = message,
        Timestamp = m_clock.Now.Ticks,
    };
}
