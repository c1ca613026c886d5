using System.Net;
using System.Net.WebSockets;
using Drevik.Net.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Drevik.Server.Http;

/// <summary>
/// The WebSocket bridge: GET {Route}/{host:port} upgraded to a WebSocket whose binary messages are the game
/// protocol's datagrams. Only this server's own game port is served; nothing is forwarded elsewhere.
/// </summary>
public static class BridgeEndpoints
{
    public const string Route = "/bridge";

    public static IEndpointConventionBuilder MapWebSocketBridge(this IEndpointRouteBuilder endpoints,
        ServerEndpoint server, int gamePort) =>
        endpoints.Map(Route + "/{target}", async (string target, HttpContext context) =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            }

            if (!IsOwnGamePort(target, gamePort))
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }

            using WebSocket webSocket = await context.WebSockets.AcceptWebSocketAsync();
            await server.ServeWebSocketAsync(webSocket, context.RequestAborted, context.Connection.RemoteIpAddress);
        });

    /// <summary>True when <paramref name="target"/> is host:port with this server's game port.</summary>
    internal static bool IsOwnGamePort(string target, int gamePort) =>
        Uri.TryCreate("udp://" + target, UriKind.Absolute, out Uri? uri)
        && uri.PathAndQuery == "/"
        && uri.Port == gamePort
        && (uri.HostNameType != UriHostNameType.Unknown || IPAddress.TryParse(uri.Host, out _));
}
