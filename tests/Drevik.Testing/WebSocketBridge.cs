/*
 * Hosts a small web application that accepts WebSocket requests and passes each socket to the game
 * server it was started with. StartAsync is the way to get an instance, as the address is known
 * only once the host listens.
 */
using Drevik.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;

namespace Drevik.Testing;

/// <summary>A Kestrel host on a free loopback port that hands every WebSocket at "/bridge" to a game server.</summary>
public sealed class WebSocketBridge : IAsyncDisposable
{
    private readonly WebApplication m_app;

    private WebSocketBridge(WebApplication app, Uri uri)
    {
        m_app = app;
        Uri = uri;
    }

    /// <summary>The ws:// address clients connect to.</summary>
    public Uri Uri { get; }

    public static async Task<WebSocketBridge> StartAsync(GameServer server)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        WebApplication app = builder.Build();
        app.UseWebSockets();
        app.Map("/bridge", async context =>
        {
            using System.Net.WebSockets.WebSocket socket = await context.WebSockets.AcceptWebSocketAsync();
            // Awaited because the socket lives only as long as its request; returning early would
            // end the connection.
            await server.ServeWebSocketAsync(socket, context.RequestAborted);
        });
        await app.StartAsync();
        // Read after the start, when Urls holds the port actually bound instead of 0.
        var http = new Uri(app.Urls.First());
        return new WebSocketBridge(app, new Uri($"ws://{http.Authority}/bridge"));
    }

    public async ValueTask DisposeAsync()
    {
        await m_app.StopAsync();
        await m_app.DisposeAsync();
    }
}
