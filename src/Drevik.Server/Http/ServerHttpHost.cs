using System.Net;
using Drevik.Net;
using Drevik.Net.Server;
using Drevik.Server.Content;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Drevik.Server.Http;

/// <summary>
/// The server's HTTP port (Kestrel): the login, the content server and the WebSocket bridge on one host.
/// </summary>
public sealed class ServerHttpHost : IAsyncDisposable
{
    private readonly WebApplication m_app;

    private ServerHttpHost(WebApplication app, int port)
    {
        m_app = app;
        Port = port;
    }

    /// <summary>The bound port; the real one when the settings asked for any.</summary>
    public int Port { get; }

    /// <summary>
    /// Binds <paramref name="bind"/> and starts serving. The login hands out <paramref name="gamePort"/>, the
    /// bridge serves <paramref name="endpoint"/>.
    /// </summary>
    public static async Task<ServerHttpHost> StartAsync(IPEndPoint bind, string buildKey, HttpSettings settings,
        string contentFolder, ServerEndpoint endpoint, int gamePort, IClock clock)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(options => options.Listen(bind));
        WebApplication app = builder.Build();
        app.UseWebSockets();
        app.MapHttpLogin(new HttpLogin(buildKey, settings, gamePort, clock));
        app.MapGameDataContent(contentFolder);
        app.MapWebSocketBridge(endpoint, gamePort);
        try
        {
            await app.StartAsync();
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        int port = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
            .Addresses.First()).Port;
        return new ServerHttpHost(app, port);
    }

    public async ValueTask DisposeAsync()
    {
        await m_app.StopAsync();
        await m_app.DisposeAsync();
    }
}
